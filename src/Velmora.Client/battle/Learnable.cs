using Velmora.Client.Util;

namespace Velmora.Client.Battle;

/// <summary>A fact worth remembering that comes with a question and is shown in the round review.</summary>
public sealed record Learnable(string Title, string Description)
{
    public static Learnable? From(JsonValue? data) =>
        data is { IsObject: true } ? new Learnable(data.GetString("Title"), TextUnescape.Apply(data.GetString("Description")) ?? "") : null;
}
