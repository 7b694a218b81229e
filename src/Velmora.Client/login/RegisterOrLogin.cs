using Velmora.Client.Ui;
using Velmora.Client.Util;
using Account = GameSparksKovel.Extendable.User;

namespace Velmora.Client.SignIn;

/// <summary>
/// One field, the player's name: registers the account and then signs it in. An account that
/// exists already fails the registration silently, and the sign-in decides.
/// </summary>
public class RegisterOrLogin : ILoginStrategy
{
    /// <summary>The sign-in step: a <see cref="Login"/> whose failure alert says the account is deactivated.</summary>
    public readonly Login loginProcessor = new LoginProcessor();

    private string userName = "";
    private string? password;
    private Dictionary<string, object>? extraData;

    public string GetUserName() => userName;
    public void SetUserName(string userName) => this.userName = userName;

    /// <summary>The typed password, or <see cref="LoginSettings.DefaultAccountPassword"/> while none was set.</summary>
    public string GetPassword() => password ?? LoginSettings.DefaultAccountPassword;
    public void SetPassword(string password) => this.password = password;
    public Dictionary<string, object>? GetExtraData() => extraData;
    public void SetExtraData(Dictionary<string, object>? extraData) => this.extraData = extraData;

    /// <summary>The display name is the user name; setting it does nothing.</summary>
    public string GetDisplayName() => userName;
    public void SetDisplayName(string displayName) { }
    public bool HasSecondInput() => false;
    public Promise<string> GetFirstPrompt() => LocalizationStrings.registration_chooseName.ValueAsync();
    public Promise<string> GetSecondPrompt() => Promise<string>.Resolved("");

    public virtual bool HasFirstInput() => true;

    public Promise<string> GetTooShortPopupTitle() => LocalizationStrings.registration_tooShort_title.ValueAsync();
    public Promise<string> GetTooShortPopupMessage() => LocalizationStrings.registration_tooShort_message.ValueAsync();

    public virtual Promise ProcessCredentials()
    {
        if (string.IsNullOrWhiteSpace(userName)) return Login.RejectTooShort(GetTooShortPopupTitle(), GetTooShortPopupMessage());
        return CreateUserOrLogin();
    }

    /// <summary>
    /// Registers (by name alone, with the profile's device secret as password), and whatever the
    /// registration says, signs in; only the sign-in's outcome counts.
    /// </summary>
    protected Promise CreateUserOrLogin() =>
        (DeviceSignIn.Applies(userName, password, extraData) ? DeviceSignIn.Register(userName, extraData) : Account.Create(userName, GetPassword(), extraData))
            .Catch(_ => { /* an account that exists already: the sign-in decides */ })
            .Then(SignIn);

    /// <summary>The sign-in step, through <see cref="loginProcessor"/> (with its failure alerts).</summary>
    protected Promise SignIn()
    {
        loginProcessor.SetUserName(userName);
        loginProcessor.SetPassword(GetPassword());
        loginProcessor.SetExtraData(extraData);
        return loginProcessor.ProcessCredentials();
    }

    public sealed class LoginProcessor : Login
    {
        public override Promise<string> GetIncorrectCredentialsPopupTitle() =>
            LocalizationStrings.registration_deactivated_title.ValueAsync();

        public override Promise<string> GetIncorrectCredentialsPopupMessage() =>
            LocalizationStrings.registration_deactivated_message.ValueAsync();
    }
}
