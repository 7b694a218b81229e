namespace Velmora.Client.SignIn;

/// <summary>How the sign-in screen hands what the player typed to a strategy.</summary>
public static class LoginInput
{
    /// <summary>
    /// Two fields: the trimmed first field is the user name; the second field is the password only
    /// for a review account, every other account uses the default password (for which the strategy
    /// sends the profile's device secret). One field: the trimmed user name only.
    /// </summary>
    public static void Feed(ILoginStrategy strategy, string firstField, string secondField)
    {
        var userName = firstField.Trim();
        strategy.SetUserName(userName);
        if (!strategy.HasSecondInput()) return;
        strategy.SetPassword(LoginSettings.IsReviewer(userName) ? secondField.Trim() : LoginSettings.DefaultAccountPassword);
    }

    /// <summary>What the provider's sign-in returned, for a strategy without fields: subject, name and token.</summary>
    public static void Feed(ILoginStrategy strategy, UserInfo identity)
    {
        strategy.SetUserName(identity.UserName);
        strategy.SetDisplayName(identity.DisplayName);
        strategy.SetExtraData(identity.ExtraData);
    }
}
