using Velmora.Client.Ui;
using Velmora.Client.Util;
using Account = GameSparksKovel.Extendable.User;

namespace Velmora.Client.SignIn;

/// <summary>Signs in with the access code and then sets the name the player chose.</summary>
public class LoginByCodeAndUsername : LoginByCode
{
    private string displayName = "";

    public override void SetDisplayName(string displayName) => this.displayName = displayName;
    public override string GetDisplayName() => displayName;
    public override Promise<string> GetFirstPrompt() => LocalizationStrings.registration_chooseName.ValueAsync();
    public override Promise<string> GetSecondPrompt() => LocalizationStrings.registration_provideYourCode.ValueAsync();

    public virtual Promise<string> GetTooShortPopupTitle() => LocalizationStrings.registration_tooShort_title.ValueAsync();
    public virtual Promise<string> GetTooShortPopupMessage() => LocalizationStrings.registration_tooShort_message.ValueAsync();

    /// <summary>Without a name nothing is sent; a failed name change after the sign-in shows no alert.</summary>
    public override Promise ProcessCredentials()
    {
        if (string.IsNullOrWhiteSpace(displayName)) return RejectTooShort(GetTooShortPopupTitle(), GetTooShortPopupMessage());
        return base.ProcessCredentials().Then(() => Account.UpdateDisplayName(displayName));
    }
}
