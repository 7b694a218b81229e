/*
 * Changes a signed-in player's display name, language and password, each only when the request
 * gives it. Name and language are checked before anything is written, so a bad one stops the
 * request before the password changes; both are stored last.
 */
using Velmora.Protocol.Accounts;
using Velmora.Protocol.Frames;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Accounts;

internal sealed class ChangeUserDetailsHandler(IStore store, SessionRegistry sessions, PasswordChanges passwords)
    : RequestHandler<ChangeUserDetailsRequest, ChangeUserDetailsResponse>
{
    protected override async ValueTask<ChangeUserDetailsResponse> Handle(GameSession session, ChangeUserDetailsRequest request, CancellationToken ct)
    {
        var displayName = request.DisplayName;
        // Passed by ref, so the check may rewrite the name; later steps must use this local, not
        // the request's value.
        if (PlayerTexts.RefusalIfGiven(ref displayName, AccountLimits.MaxDisplayName) is { } refusal)
            return Fail("displayName", refusal);
        // " EN " becomes "en", while an empty text is not null and is refused.
        var language = request.Language?.Trim().ToLowerInvariant();
        if (language is not null && !AccountLimits.IsLanguageCode(language))
            return Fail("language", ErrorCodes.Invalid);

        var player = session.Player!;
        // the password first: a refused change leaves the name and language as they were, too
        string? token = null;
        if (request.NewPassword is { } newPassword)
        {
            var change = await passwords.Change(session, request.OldPassword, newPassword, ct);
            if (change.Refused) return Fail(change.Field!, change.Code!);
            token = change.Token;
        }
        if (displayName is not null || language is not null)
        {
            await store.Accounts.UpdateDetails(player.Id, displayName, language, ct);
            // Sessions hold the name themselves, so a new one goes to all the player's registered
            // sessions, not just the asking one.
            if (displayName is not null)
                foreach (var own in sessions.SessionsOf(player.Id))
                    own.Rename(player.Id, displayName);
        }
        return new ChangeUserDetailsResponse { AuthToken = token };
    }
}
