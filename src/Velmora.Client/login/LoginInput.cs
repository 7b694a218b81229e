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
}
