using System.Numerics;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Hub;

/// <summary>The bars from the player's badge to each topic's badge, filled in the topic's bracket colour one after another.</summary>
public sealed class ConnectorManager : Component
{
    public readonly List<Connector> connectors = [];
    public float radius = 50;

    protected override void OnCreate()
    {
        connectors.AddRange(Node.GetComponentsInChildren<Connector>(includeInactive: true));
        ShowAll(false);
    }

    /// <summary>Turns connector <paramref name="index"/> to point from the centre at <paramref name="position"/>.</summary>
    public void Init(int index, Vector2 position)
    {
        if (index >= connectors.Count) return;
        var connector = connectors[index];
        connector._id = index;
        connector.Node.SetActive(true);
        connector.Node.AnchoredPosition = Vector2.Normalize(position) * radius;
        connector.Node.Rotation = MathF.Atan2(position.Y, position.X) * 180 / MathF.PI - 90;
    }

    public void SetColor(int index, Color colour)
    {
        if (index < connectors.Count) connectors[index].SetColor(colour);
    }

    /// <summary>Every connector at full length with its colour bar empty.</summary>
    public void Set()
    {
        foreach (var c in connectors) c.Set();
    }

    public void SetFilled()
    {
        foreach (var c in connectors) c.SetFilled();
    }

    public void AnimateFilling(float delayStep)
    {
        foreach (var c in connectors.Where(c => c.Node.ActiveSelf)) c.AnimateFilling(delayStep * c._id);
    }

    public void AnimateEmptying()
    {
        foreach (var c in connectors) c.AnimateEmptying();
    }

    public void Reset()
    {
        foreach (var c in connectors) c.Reset();
    }

    public void ShowAll(bool show)
    {
        foreach (var c in connectors) c.Node.SetActive(show && c._id >= 0);
    }
}

/// <summary>One connector: a bar that grows to its length, and a colour bar inside it that fills and empties.</summary>
public sealed class Connector : Component
{
    public const string ColorBarName = "bg-color", TrackName = "Track";
    public int _id = -1;
    public float height = 130, _duration = 0.5f, _delay = 0.45f;

    private Node track = null!, colour = null!;

    protected override void OnCreate() => FindParts();

    private void FindParts()
    {
        track ??= Node.Require(TrackName);
        colour ??= Node.Require(ColorBarName);
    }

    public void SetColor(Color c)
    {
        FindParts();
        if (colour.GetComponent<Engine.Drawing.Image>() is { } image) image.Color = c;
    }

    /// <summary>Colour bar at full height but shrunk to nothing upwards, connector of no length.</summary>
    public void Reset()
    {
        FindParts();
        track.KillTweens();
        colour.KillTweens();
        colour.Pivot = new Vector2(0.5f, 0);
        colour.SizeDelta = colour.SizeDelta with { Y = height };
        colour.LocalScale = new Vector3(1, 0, 1);
        track.SizeDelta = track.SizeDelta with { Y = 0 };
    }

    public void Set()
    {
        Reset();
        track.SizeDelta = track.SizeDelta with { Y = height };
    }

    public void SetFilled() => Set();

    /// <summary>Grows to its length, then after <paramref name="delay"/> fills its colour bar.</summary>
    public void AnimateFilling(float delay)
    {
        FindParts();
        track.TweenSize(track.SizeDelta with { Y = height }, _duration).SetEase(Ease.OutCubic);
        colour.Pivot = new Vector2(0.5f, 0);
        colour.TweenScaleY(1, _duration).SetDelay(_duration + delay).SetEase(Ease.OutCubic);
    }

    /// <summary>Empties the colour bar downwards: towards the centre.</summary>
    public void AnimateEmptying()
    {
        FindParts();
        colour.TweenScaleY(0, _duration).SetEase(Ease.InCubic);
    }
}
