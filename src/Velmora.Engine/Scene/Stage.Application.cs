namespace Velmora.Engine.Scene;

// What the host knows about the application as a whole: whether its window has the focus and
// whether it is paused (minimised). The game stops its backend link while paused.
public sealed partial class Stage
{
    /// <summary>Whether the application's window has the focus (true until a host says otherwise).</summary>
    public bool HasApplicationFocus { get; private set; } = true;

    /// <summary>Whether the application is paused: its window is minimised.</summary>
    public bool IsApplicationPaused { get; private set; }

    /// <summary>Raised with the new state when the window gains (true) or loses (false) the focus.</summary>
    public event Action<bool>? ApplicationFocusChanged;

    /// <summary>Raised with the new state when the application is paused (true) or resumed (false).</summary>
    public event Action<bool>? ApplicationPauseChanged;

    /// <summary>
    /// Tells the stage the window gained or lost the focus: raises <see cref="ApplicationFocusChanged"/>
    /// and calls <c>OnApplicationFocus</c> on every running component. Repeating the current state does nothing.
    /// </summary>
    public void SetApplicationFocus(bool focused)
    {
        if (HasApplicationFocus == focused) return;
        HasApplicationFocus = focused;
        Announce(ApplicationFocusChanged, focused, nameof(ApplicationFocusChanged), static (c, v) => c.RunApplicationFocus(v));
    }

    /// <summary>
    /// Tells the stage the application was paused or resumed: raises <see cref="ApplicationPauseChanged"/>
    /// and calls <c>OnApplicationPause</c> on every running component. Repeating the current state does nothing.
    /// </summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsApplicationPaused == paused) return;
        IsApplicationPaused = paused;
        Announce(ApplicationPauseChanged, paused, nameof(ApplicationPauseChanged), static (c, v) => c.RunApplicationPause(v));
    }

    private void Announce(Action<bool>? handlers, bool value, string what, Action<Component, bool> deliver)
    {
        if (handlers is not null)
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                try { ((Action<bool>)handler)(value); }
                catch (Exception e) { ReportException(e, what); }
            }
        }
        // Only the components running now hear of it; one switched on meanwhile reads the stage's state.
        var count = hearingApplication.Count;
        for (var i = 0; i < count; i++)
            if (hearingApplication[i] is { IsActiveAndEnabled: true } c) deliver(c, value);
    }
}
