/*
 * Binds three SDL functions once, in the constructor, and sends reads and writes through them. If
 * loading or binding fails, the delegates stay null and both methods use the in-memory clipboard
 * for the life of the object.
 */
using System.Runtime.InteropServices;
using Velmora.Engine.Input;
using Velmora.Engine.MonoGame.Hosting;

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
        if (!SdlLibrary.TryLoad(out var lib)) return;
        var g = SdlLibrary.Function<GetTextFn>(lib, "SDL_GetClipboardText");
        var s = SdlLibrary.Function<SetTextFn>(lib, "SDL_SetClipboardText");
        var f = SdlLibrary.Function<FreeFn>(lib, "SDL_free");
        // All or nothing: a partial binding could write to one clipboard and read from the other.
        if (g is null || s is null || f is null) return;
        (getText, setText, free) = (g, s, f);
    }

    public string GetText()
    {
        if (getText is null || free is null) return fallback.GetText();
        var p = getText();
        if (p == IntPtr.Zero) return "";
        // SDL hands over ownership of the buffer, so it is copied into a managed string before
        // SDL's own free releases it.
        try { return Marshal.PtrToStringUTF8(p) ?? ""; }
        finally { free(p); }
    }

    public void SetText(string text)
    {
        if (setText is null) { fallback.SetText(text); return; }
        // Null is written as empty text. The unmanaged UTF-8 copy only has to outlive the call.
        var p = Marshal.StringToCoTaskMemUTF8(text ?? "");
        try { setText(p); }
        finally { Marshal.FreeCoTaskMem(p); }
    }
}
