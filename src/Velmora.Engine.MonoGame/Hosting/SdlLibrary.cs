using System.Runtime.InteropServices;

namespace Velmora.Engine.MonoGame.Hosting;

/// <summary>
/// The SDL library MonoGame's desktop build ships and loads; the host reaches the few SDL calls
/// MonoGame does not expose (display density, minimised state, window size) through it.
/// </summary>
internal static class SdlLibrary
{
    private static readonly string[] Names = ["libSDL2-2.0.so.0", "SDL2", "libSDL2.so", "libSDL2-2.0.0.dylib"];

    /// <summary>Loads SDL the way MonoGame finds it (its own assembly's native search path).</summary>
    public static bool TryLoad(out IntPtr library)
    {
        foreach (var name in Names)
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out library)) return true;
        library = IntPtr.Zero;
        return false;
    }

    /// <summary>An exported function as a delegate, or null when this SDL lacks it.</summary>
    public static T? Function<T>(IntPtr library, string name) where T : Delegate =>
        library != IntPtr.Zero && NativeLibrary.TryGetExport(library, name, out var p) ? Marshal.GetDelegateForFunctionPointer<T>(p) : null;
}
