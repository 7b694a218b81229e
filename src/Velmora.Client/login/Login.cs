using Velmora.Client.Platform;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Account = GameSparksKovel.Extendable.User;

namespace Velmora.Client.SignIn;

/// <summary>Signs an existing account in with one field (the access code); nothing is checked before sending.</summary>
public class Login : ILoginStrategy
{
    private string userName = "";
    private string? password;
    private Dictionary<string, object>? extraData;

    public string GetUserName() => userName;
    public void SetUserName(string userName) => this.userName = userName;
    public string GetPassword() => password ?? "";
    public void SetPassword(string password) => this.password = password;
    public Dictionary<string, object>? GetExtraData() => extraData;
    public void SetExtraData(Dictionary<string, object>? extraData) => this.extraData = extraData;
    public bool HasFirstInput() => true;

    /// <summary>The display name is the user name; setting it does nothing.</summary>
    public virtual void SetDisplayName(string displayName) { }
    public virtual string GetDisplayName() => userName;
    public virtual bool HasSecondInput() => false;
    public virtual Promise<string> GetFirstPrompt() => LocalizationStrings.registration_provideCredentials.ValueAsync();
    public virtual Promise<string> GetSecondPrompt() => Promise<string>.Resolved("");

    public virtual Promise<string> GetIncorrectCredentialsPopupTitle() =>
        LocalizationStrings.registration_credentialsIncorrect_title.ValueAsync();

    public virtual Promise<string> GetIncorrectCredentialsPopupMessage() =>
        LocalizationStrings.registration_credentialsIncorrect_message.ValueAsync();

    /// <summary>
    /// Authenticates: with the typed password of a review account, else with the profile's device
    /// secret (<see cref="DeviceSignIn"/>). A failure shows the connection-lost texts when the request
    /// got no answer in time, the incorrect-credentials texts otherwise, and rejects with the
    /// backend's exception.
    /// </summary>
    public virtual Promise ProcessCredentials()
    {
        var result = new Promise();
        var signIn = DeviceSignIn.Applies(userName, password, extraData)
            ? DeviceSignIn.Login(userName, extraData)
            : Account.Login(userName, password, extraData);
        signIn.Done(result.Resolve, e =>
        {
            if (e.Message.Contains(BackendRequestException.Timeout, StringComparison.Ordinal))
                Alerts.Dispatch(LocalizationStrings.error_connection_lost_title, LocalizationStrings.error_connection_lost_message);
            else
                Alerts.DispatchAsync(GetIncorrectCredentialsPopupTitle(), GetIncorrectCredentialsPopupMessage()).Catch(_ => { });
            result.Reject(e);
        });
        return result;
    }

    /// <summary>
    /// The too-short alert once both texts are there, and a rejection with the message text;
    /// nothing is sent.
    /// </summary>
    internal static Promise RejectTooShort(Promise<string> title, Promise<string> message)
    {
        var result = new Promise();
        Alerts.DispatchAsync(title, message).Catch(_ => { });
        message.Done(text => result.Reject(new Exception(text)), result.Reject);
        return result;
    }
}
