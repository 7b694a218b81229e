using System.Numerics;
using GameSparksKovel;
using Velmora.Client.Players;
using Velmora.Client.Util;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// The hub's progression page: the player's badge in the centre with the overall level, a badge
/// per topic on a circle around it. Each view starts the badges from the XP the player saw last
/// time ("prevProgressionLevels") and stores the XP now for the next view.
/// </summary>
public sealed partial class HUBProgressionFragment : Component
{
    public const string PrevLevelsKey = "prevProgressionLevels";

    public static HUBProgressionFragment? instance => ClientSession.Current.progressionFragment;

    public float radius = 400;
    public AvatarProgression avatarProgression = null!;
    public readonly List<TopicProgressIndicatorView> topicProgressIndicatorViews = [];
    public readonly List<TopicProgressBase> topicProgressBase = [];
    public IReadOnlyList<string>? categoryIds;

    private ClientSession session = null!;
    private ConnectorManager connectors = null!;
    private ProgressionScreen screen = null!;
    private bool appearing;

    protected override void OnCreate()
    {
        session = ClientSession.Current;
        session.progressionFragment = this;
        avatarProgression = Node.Require(AvatarPath).RequireComponent<AvatarProgression>();
        connectors = Node.Require(ConnectorsPath).RequireComponent<ConnectorManager>();
        screen = Node.RequireComponent<ProgressionScreen>();
        foreach (var slot in Node.Require(CirclePath).Children)
            if (slot.GetComponent<TopicProgressBase>() is { } topic)
            {
                topic.FindParts();
                topicProgressBase.Add(topic);
                topicProgressIndicatorViews.Add(topic.view);
                var view = topic.view;
                view.Node.RequireComponent<Button>().Clicked += () => TopicSelected(view);
            }
        screen._avatar = avatarProgression.Node;
        screen.avatarLayout.SetParams(avatarProgression.Node);
        screen._topics = topicProgressBase;
        screen.connectors = connectors;
    }

    protected override void OnDestroy()
    {
        if (session.progressionFragment == this) session.progressionFragment = null;
    }

    // the hub turns on: the page loads once every part of it has woken
    protected override void OnEnable() => appearing = true;

    protected override void OnUpdate()
    {
        if (!appearing) return;
        appearing = false;
        LoadData();
    }

    public void LoadData()
    {
        if (categoryIds is null)
        {
            foreach (var slot in topicProgressBase) slot.Node.SetActive(false);
            categoryIds = CategoryMetadata.CategoryIds();
            var n = Math.Min(categoryIds.Count, topicProgressBase.Count);
            for (var i = 0; i < n; i++)
            {
                var slot = topicProgressBase[i];
                slot.Node.SetActive(true);
                slot.view.SetCategory(categoryIds[i]);
                var a = -(i + 0.5f) * 360f / n * MathF.PI / 180;
                var position = new Vector2(MathF.Sin(a) * radius, MathF.Cos(a) * radius);
                slot.Node.AnchoredPosition = position;
                slot.startLayout.SetParams(slot.Node);
                connectors.Init(i, position);
            }
        }
        var me = ServerManager.currentUser;
        var previous = me.scriptData?.GetField(PrevLevelsKey) is { IsArray: true } stored
            ? stored.Elements.Select(e => e.IsNumber ? (int)e.AsDouble() : 0).ToList()
            : [];
        var count = Math.Min(categoryIds.Count, topicProgressBase.Count);
        for (var i = 0; i < count; i++)
        {
            if (previous.Count <= i) previous.Add(0);
            var view = topicProgressIndicatorViews[i];
            view.LoadLevelData(previous[i]);
            previous[i] = view.currentData!.totalXP;
            connectors.SetColor(i, view.GetBracketColor());
        }
        var array = JsonValue.Array();
        foreach (var xp in previous) array.Add(JsonValue.Of(xp));
        StoreForThePlayer(PrevLevelsKey, array);
        if (avatarProgression.Node.Find("Picture/Picture")?.GetComponent<AvatarLoader>() is { } avatar)
        {
            avatar.SetUser(AvatarManager.PlayerType.Player);
            avatar.RefreshTexture();
        }
        screen.StartAnimation();
        avatarProgression.CalculateLevel(topicProgressIndicatorViews.Take(count));
    }

    /// <summary>
    /// Keeps a value of the player's data: at once here, and on the service while signed in (the
    /// page may be shown before, and a request then would only wait for a session).
    /// </summary>
    internal static void StoreForThePlayer(string key, JsonValue value)
    {
        var session = ClientSession.Current;
        var me = ServerManager.currentUser;
        if (!session.SignInLink.IsAuthenticated)
        {
            me.ChangeScriptData(JsonValue.Object().SetField(key, value), false);
            return;
        }
        me.SetScriptData(key, value).Done(() => { }, e => session.Platform.Log.Warning(key + ": " + e.Message));
    }

    /// <summary>A badge was tapped: the popup tells about its topic.</summary>
    public void TopicSelected(TopicProgressIndicatorView view)
    {
        if (view.category is null) return;
        TopicInfoPopup.instance?.Show(CategoryMetadata.GetMetadataForTopicId(view.category), view);
    }
}
