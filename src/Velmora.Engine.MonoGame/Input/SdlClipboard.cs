using System.Runtime.InteropServices;
using Velmora.Engine.Input;

namespace Velmora.Engine.MonoGame.Input;

/// <summary>
/// The system clipboard through the SDL library MonoGame's desktop build already loads; falls
/// back to a process-local clipboard when SDL cannot be reached.
/// </summary>
internal sealed class SdlClipboard : IClipboard
{
    private readonly MemoryClipboard fallback = new();
    private readonly GetTextFn? getText;
    private readonly SetTextFn? setText;
    private readonly FreeFn? free;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr GetTextFn();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int SetTextFn(IntPtr utf8);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void FreeFn(IntPtr p);

    public SdlClipboard()
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2", "libSDL2.so", "libSDL2-2.0.0.dylib" })
        {
            if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetClipboardText", out var g) &&
                NativeLibrary.TryGetExport(lib, "SDL_SetClipboardText", out var s) &&
                NativeLibrary.TryGetExport(lib, "SDL_free", out var f))
            {
                getText = Marshal.GetDelegateForFunctionPointer<GetTextFn>(g);
                setText = Marshal.GetDelegateForFunctionPointer<SetTextFn>(s);
                free = Marshal.GetDelegateForFunctionPointer<FreeFn>(f);
                return;
            }
        }
    }

    public string GetText()
    {
        if (getText is null || free is null) return fallback.GetText();
        var p = getText();
        if (p == IntPtr.Zero) return "";
        try { return Marshal.PtrToStringUTF8(p) ?? ""; }
        finally { free(p); }
    }

    public void SetText(string text)
    {
        if (setText is null) { fallback.SetText(text); return; }
        var p = Marshal.StringToCoTaskMemUTF8(text ?? "");
        try { setText(p); }
        finally { Marshal.FreeCoTaskMem(p); }
    }
}
