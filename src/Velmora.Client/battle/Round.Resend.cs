using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.Client.Util;

namespace Velmora.Client.Battle;

public sealed partial class Round
{
    /// <summary>
    /// Hands the round in until the service has it. An attempt that got no answer in time (the connection was
    /// lost, or the service was away for longer than a request waits) is made again as soon as the session is
    /// signed in again: the round the player played is never dropped for an outage. The service answers a round
    /// it already stored as delivered, so sending again one whose answer alone was lost is harmless. A refusal ends it.
    /// </summary>
    private Promise SendUntilDelivered(Func<Promise> attempt)
    {
        var delivered = new Promise();
        void Send() => attempt().Done(delivered.Resolve, e =>
        {
            if (!IsUnanswered(e))
            {
                delivered.Reject(e);
                return;
            }
            ClientPlatform.Current.Log.Warning("Round " + roundNumber + " got no answer from the service; it goes again once the service is back");
            WhenSignedIn(Send);
        });
        Send();
        return delivered;
    }

    private static bool IsUnanswered(Exception e) =>
        e is BackendRequestException { Errors: var errors } && errors.TryGetValue("error", out var error) && error == BackendRequestException.Timeout;

    private static void WhenSignedIn(Action send)
    {
        var backend = ClientPlatform.Current.Backend;
        if (backend.IsAuthenticated)
        {
            send();
            return;
        }
        Action<string>? once = null;
        once = _ =>
        {
            backend.Authenticated -= once;
            send();
        };
        backend.Authenticated += once;
    }
}
