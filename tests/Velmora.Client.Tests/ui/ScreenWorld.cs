using Velmora.Client.Platform;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Services;
using Velmora.Engine.Services.Audio;
using Velmora.Engine.Testing;

namespace Velmora.Client.Tests.ScreenServices;

/// <summary>
/// One client session entered on this thread with a headless stage for its screens: memory
/// resources, preferences and log, and a silent audio device that records what would have played.
/// Nothing process-wide is touched, so these tests run in parallel.
/// </summary>
public sealed class ScreenWorld : IDisposable
{
    private readonly ClientSession.Scope scope;

    public ScreenWorld(Action<ScreenWorld>? prepare = null)
    {
        Platform = new ClientPlatform(Log, Preferences, new MainThreadQueue(), Resources, new FakeDevice());
        Session = new ClientSession(Platform);
        scope = Session.Enter();
        prepare?.Invoke(this);
        Game = HeadlessGame.Start();
        Session.GameCanvas = Game.Stage;
    }

    public TestLog Log { get; } = new();
    public MemoryPreferences Preferences { get; } = new();
    public MemoryResources Resources { get; } = new();
    public SilentAudioDevice Audio { get; } = new();
    public ClientPlatform Platform { get; }
    public ClientSession Session { get; }
    public HeadlessGame Game { get; }
    public Stage Stage => Game.Stage;

    /// <summary>Packages a 1 × 1 picture at <paramref name="path"/> and returns it.</summary>
    public Texture Picture(string path)
    {
        var texture = new Texture(1, 1, [255, 255, 255, 255], path);
        Resources.Pictures[path] = texture;
        return texture;
    }

    /// <summary>Packages every clip of the game's assets/Sounds folder (silent clips of the same names).</summary>
    public void PackageSounds()
    {
        var sounds = Path.Combine(Repository.Assets(), "Sounds");
        foreach (var file in Directory.EnumerateFiles(sounds, "*.wav", SearchOption.AllDirectories))
            Resources.Clips.Add(Path.GetRelativePath(Repository.Assets(), Path.ChangeExtension(file, null)).Replace('\\', '/'));
    }

    /// <summary>Starts the session's sound on the recording device, with two music channels.</summary>
    public SoundManager StartSound(Random? random = null) => Session.StartSound(Audio, Stage, random: random);

    /// <summary>What the channels heard since the last call, as "channel: Kind clip" lines.</summary>
    public List<string> Heard()
    {
        var heard = Audio.Events.Select(e => e.ToString()).ToList();
        Audio.ClearEvents();
        return heard;
    }

    /// <summary>Puts <paramref name="node"/> on the stage and runs a frame, so its components start.</summary>
    public Node Show(Node node)
    {
        Stage.Root.Add(node);
        Game.Frame();
        return node;
    }

    public void Dispose()
    {
        Game.Dispose();
        scope.Dispose();
        Session.Dispose();
    }
}
