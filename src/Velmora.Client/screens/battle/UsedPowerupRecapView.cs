using System.Numerics;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Battle;

/// <summary>The badge of the power-up one side used on a recapped question; it slides in from that side.</summary>
public sealed class UsedPowerupRecapView : Component
{
    public const float AnimSeconds = 1;
    public const string IconName = "Icon";

    public GraphicLoader graphicLoader = null!;
    public Powerup? powerupConfig;
    public Vector2 startPosition;
    public float _animTime = AnimSeconds;

    protected override void OnCreate()
    {
        graphicLoader = Node.Require(IconName).GetOrAddComponent<GraphicLoader>();
        graphicLoader.folderName = "PowerUps";
        startPosition = Node.AnchoredPosition;
    }

    /// <summary>Shows the power-up named <paramref name="usedPowerup"/> and moves the badge back in.</summary>
    public void SetPowerup(string usedPowerup)
    {
        if (!Enum.TryParse<PowerUpType>(usedPowerup, out var type) || type == PowerUpType.Empty)
        {
            Stage.Log.Warning("Recap: no power-up called " + usedPowerup);
            return;
        }
        powerupConfig = PowerupConfig.GetPowerupItem(type);
        graphicLoader.fileName = powerupConfig?.EnabledImage ?? "";
        graphicLoader.Refresh();
        MovePowerupIn(0);
    }

    public void MovePowerupIn(float delay)
    {
        Node.KillTweens();
        Node.TweenMove(startPosition, _animTime).SetDelay(delay).SetEase(Ease.OutCubic);
    }

    /// <summary>Moves the badge by <paramref name="xPos"/> from where it stands, at once.</summary>
    public void SetOffscreen(int xPos)
    {
        Node.KillTweens();
        Node.AnchoredPosition += new Vector2(xPos, 0);
    }
}
