namespace Velmora.Server.Invites;

/// <summary>Why a promo code was refused (under "promoCode"); the client shows one text for all of them.</summary>
public static class InviteErrors
{
    /// <summary>No player has this code.</summary>
    public const string Unknown = "INVALID";
    /// <summary>The player typed their own code.</summary>
    public const string OwnCode = "OWN_CODE";
    /// <summary>The player has already redeemed a code.</summary>
    public const string AlreadyRedeemed = "ALREADY_REDEEMED";
    /// <summary>The player's first sign-in lies longer back than new players may redeem codes.</summary>
    public const string NotNewPlayer = "NOT_NEW_PLAYER";
}
