using Velmora.Client.Ui;
using Velmora.Client.Util;

namespace Velmora.Client.SignIn;

/// <summary>Two fields: the user name, and a password that only the review accounts use.</summary>
public class LoginByCode : Login
{
    public override bool HasSecondInput() => true;
    public override Promise<string> GetFirstPrompt() => LocalizationStrings.registration_username.ValueAsync();
    public override Promise<string> GetSecondPrompt() => Promise<string>.Resolved("Password");
}
