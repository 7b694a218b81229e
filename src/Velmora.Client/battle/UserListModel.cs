using Velmora.Client.Players;

namespace Velmora.Client.Battle;

/// <summary>One shared <see cref="User"/> per player id, so every battle with the same opponent shows the same object.</summary>
public sealed class UserListModel
{
    public static UserListModel sharedInstance { get; internal set; } = new();

    public Dictionary<string, User> usersById = [];

    public User? GetOrInitUser(User? reference)
    {
        if (reference is null) return null;
        var id = reference.userId ?? "";
        if (usersById.TryGetValue(id, out var cached)) return cached;
        var copy = reference.Copy();
        usersById[id] = copy;
        return copy;
    }

    public void Clear() => usersById.Clear();
}
