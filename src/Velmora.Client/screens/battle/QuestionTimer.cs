using Velmora.Client.Ui;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The answer countdown of a question page: the seconds LEFT, counted down in game time while it
/// runs, shown on its bar, with a tick sound that comes faster as the time runs out.
/// </summary>
public sealed class QuestionTimer : Component
{
    /// <summary>The next tick waits this share of the seconds left: 1.4 s at 20 s left, 0.14 s at 2 s.</summary>
    public const float TickSpacing = 0.07f;

    /// <summary>Seconds left.</summary>
    public float timer;

    public bool isTimerRunning;

    /// <summary>Ticks played since the last start.</summary>
    public int tickNumber;

    /// <summary>The countdown bar: its maximum is the answer time, its value the seconds left.</summary>
    public Slider slider = null!;

    /// <summary>Runs when the time reaches 0.</summary>
    public Action? OnTimerFinishedCB;

    // a restart while a tick of the previous run is still pending must not leave two tick chains
    private int run;
    private Ui.Timer? pendingTick;

    protected override void OnCreate() => slider = Node.GetComponentInChildren<Slider>(includeInactive: true)
        ?? throw new InvalidOperationException(Node.Path + " has no countdown bar");

    protected override void OnUpdate()
    {
        if (!isTimerRunning) return;
        timer -= DeltaTime;
        if (timer <= 0)
        {
            timer = 0;
            isTimerRunning = false;
            slider.SetValueWithoutNotify(0);
            OnTimerFinishedCB?.Invoke();
            return;
        }
        slider.SetValueWithoutNotify(timer);
    }

    /// <summary>The bar's maximum and value and the seconds left become <paramref name="answerTime"/>; the clock does not run.</summary>
    public void ResetTimer(float answerTime)
    {
        StopTimer();
        timer = answerTime;
        slider.MaxValue = answerTime;
        slider.SetValueWithoutNotify(answerTime);
    }

    /// <summary>Runs the clock from the seconds it has left, with a new chain of ticks.</summary>
    public void StartTimer()
    {
        isTimerRunning = true;
        tickNumber = 0;
        run++;
        pendingTick?.Kill();
        PlayNextSound();
    }

    /// <summary>Stops the clock where it is; a pending tick then plays nothing.</summary>
    public void StopTimer() => isTimerRunning = false;

    public float GetTimer() => timer;

    public bool TimeIsOver() => timer <= 0;

    /// <summary>Waits a share of the seconds left, then ticks and waits again, for as long as the clock runs.</summary>
    public void PlayNextSound()
    {
        var chain = run;
        pendingTick = new Ui.Timer(Stage, TickSpacing * timer, () =>
        {
            if (!isTimerRunning || chain != run || IsDestroyed) return;
            SoundManager.instance.PlayTicTocSound(tickNumber);
            tickNumber++;
            PlayNextSound();
        });
    }
}
