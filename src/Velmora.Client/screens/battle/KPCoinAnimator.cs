using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Battle;

/// <summary>A knowledge-point coin that pops up and flashes; layouts bind its operations to their animations.</summary>
public sealed class KPCoinAnimator : Component
{
    public CanvasGroup coinBackground = null!, coin = null!;

    protected override void OnCreate()
    {
        coinBackground = Node.Require("PointBG").GetOrAddComponent<CanvasGroup>();
        coin = Node.Require("PointGraphic").GetOrAddComponent<CanvasGroup>();
    }

    public void SpawnCoin()
    {
        coinBackground.Alpha = 0;
        coin.Alpha = 0;
        coinBackground.TweenAlpha(1, 0.3f);
        coin.TweenAlpha(1, 0.4f).SetDelay(0.2f);
    }

    public void FlashCoin() =>
        Stage.Tweens.Sequence().Append(coin.TweenAlpha(0, 0.3f)).Append(coin.TweenAlpha(1, 0.15f)).SetTarget(coin);

    /// <summary>The coin under its background, and the background as the one object to move.</summary>
    public CanvasGroup GetCoinObject()
    {
        coin.Node.SetParent(coinBackground.Node);
        return coinBackground;
    }

    protected override void OnDestroy()
    {
        if (!coin.Node.IsDestroyed) coin.Node.Destroy();
        if (!coinBackground.Node.IsDestroyed) coinBackground.Node.Destroy();
    }
}
