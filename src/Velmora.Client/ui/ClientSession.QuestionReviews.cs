using Velmora.Client.Screens.Battle;
using Velmora.Client.Screens.Hub.Profile;

namespace Velmora.Client;

public sealed partial class ClientSession
{
    /// <summary>Where a player reports a question of the round (the recap and the round review open it).</summary>
    public QuestionReportPopup? questionReportPopup;

    /// <summary>Where a player suggests a question of their own (the profile opens it).</summary>
    public QuestionSubmitPopup? questionSubmitPopup;
}
