namespace Velmora.Server.Store;

/// <summary>A device's push channel as a player registered it: the channel's kind ("FCM") and its token.</summary>
public sealed class PushRegistrationRecord
{
    public required string Id { get; init; }
    public required string PlayerId { get; init; }
    public required string DeviceOs { get; init; }
    public required string PushId { get; init; }
    /// <summary>The device id of the handshake, when the client gave one.</summary>
    public string? DeviceId { get; init; }
    public long CreatedAt { get; init; }
    public long UpdatedAt { get; init; }
}

public interface IPushRegistrationStore
{
    /// <summary>
    /// Registers the channel for the player and answers its registration id. A channel is one device: registering
    /// a known channel again keeps its id and moves it to this player (a device changes hands), and the same
    /// device's older channel of that kind is dropped (its token was renewed).
    /// </summary>
    Task<string> Register(PushRegistrationRecord registration, CancellationToken ct);

    Task<IReadOnlyList<PushRegistrationRecord>> Of(string playerId, CancellationToken ct);
}
