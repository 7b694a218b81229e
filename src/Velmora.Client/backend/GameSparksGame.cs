namespace GameSparksKovel;

/// <summary>The fixed parameters of the game's challenges: two players, started once both are in.</summary>
public class GameSparksGame
{
    /// <summary>The service's challenge short code.</summary>
    public string challengeName = "";

    public Accessibility openness = Accessibility.Public;

    /// <summary>Seconds until the challenge ends by duration.</summary>
    public long challengeDuration;

    public int GetMinPlayers() => 2;
    public int GetMaxPlayers() => 2;
    public bool GetAutoStartOnMaxPlayers() => true;
}
