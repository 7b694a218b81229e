namespace Velmora.Server.Settings;

/// <summary>The settings are unusable; <see cref="Problems"/> names each bad setting.</summary>
public sealed class SettingsException(IReadOnlyList<string> problems)
    : Exception("bad settings: " + string.Join("; ", problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
