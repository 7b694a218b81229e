using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmora.Engine.MonoGame.Hosting;

namespace Velmora.Bench.Engine;

/// <summary>Milliseconds from process start to the first presented frame, printed for the parent process.</summary>
internal static class FirstFrame
{
    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public static void RunEngine()
    {
        // An empty stage, as the bare window draws nothing: this is the host's own start-up cost
        // (fonts located and loaded, effects compiled, stage built).
        using var host = new MonoGameHost(new MonoGameHostOptions());
        host.FirstFrameDrawn += h => { Console.WriteLine(SinceProcessStart().ToString("F1", System.Globalization.CultureInfo.InvariantCulture)); h.Exit(); };
        host.Run();
    }

    public static void RunBare()
    {
        using var game = new BareGame();
        game.Run();
    }

    private sealed class BareGame : Game
    {
        private bool reported;

        public BareGame()
        {
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(Color.Black);
            base.Draw(gameTime);
            if (reported) return;
            reported = true;
            Console.WriteLine(SinceProcessStart().ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
            Exit();
        }
    }
}
