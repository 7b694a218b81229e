using Velmora.Client.Players;

namespace Velmora.Client.Battle;

/// <summary>One shared <see cref="User"/> per player id, so every battle with the same opponent shows the same object.</summary>
public sealed class UserListModel
{
    /// <summary>The session's cache, made on first use.</summary>
    public static UserListModel sharedInstance
    {
        get => ClientSession.Current.users ??= new UserListModel();
        internal set => ClientSession.Current.users = value;
    }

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
