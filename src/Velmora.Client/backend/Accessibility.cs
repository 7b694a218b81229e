namespace GameSparksKovel;

/// <summary>Who may find and join a challenge.</summary>
public enum Accessibility
{
    Public = 0,
    Private = 1,
    Friends = 2,
}

public static class AccessibilityExt
{
    /// <summary>The service's text: "PUBLIC", "PRIVATE", "FRIENDS".</summary>
    public static string Value(this Accessibility accessibility) => accessibility switch
    {
        Accessibility.Public => "PUBLIC",
        Accessibility.Private => "PRIVATE",
        Accessibility.Friends => "FRIENDS",
        _ => throw new ArgumentOutOfRangeException(nameof(accessibility), accessibility, null),
    };
}
