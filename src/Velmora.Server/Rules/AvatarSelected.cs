using Velmora.Protocol.Frames;
using Velmora.Server.Accounts;
using Velmora.Server.Store;

namespace Velmora.Server.Rules;

/// <summary>
/// The player takes one of their uploads as their avatar: "avatarFileId" in their data, which every player reads. Only an
/// upload of the player's own is taken, so nobody can show another player's picture as theirs.
/// </summary>
internal sealed class AvatarSelected(IStore store) : IEventRule
{
    public const string AvatarFileId = "avatarFileId";

    public string EventKey => "AvatarSelected";

    public async ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        var uploadId = attributes.RequireString(AvatarFileId);
        var upload = uploadId.Length is > 0 and <= 64 ? await store.Uploads.Find(uploadId, ct) : null;
        if (upload is null) return RuleAnswer.Fail(AvatarFileId, ErrorCodes.Invalid);
        if (upload.PlayerId != player.Id) return RuleAnswer.Fail(AvatarFileId, ErrorCodes.NotAuthorized);
        await store.PlayerData.Update(player.Id, data => data[AvatarFileId] = uploadId, ct);
        return RuleAnswer.Ok();
    }
}
