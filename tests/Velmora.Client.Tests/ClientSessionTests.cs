/*
 * Checks that the client's long-lived state belongs to a ClientSession and not to the process.
 * Static names such as ServerManager.currentUser lead to whichever session is current: the one
 * entered in this flow of code or, failing that, the installed one. The tests make several
 * sessions side by side, switch between them with Enter and compare what the static names return.
 * Others follow the end of a session, through Dispose and logout. The last test searches the
 * client assembly by reflection for static fields that would let state leak between sessions.
 */
using System.Collections;
using System.Reflection;
using GameSparksKovel;
using Velmora.Client.Battle;
using Velmora.Client.Game;
using Velmora.Client.Notifications;
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Engine.Services;
using BattleModel = Velmora.Client.Battle.Battle;
using PackagedConfig = Velmora.Client.Backend.Config;

namespace Velmora.Client.Tests;

[Collection(ClientSingletons.Name)]
public sealed class ClientSessionTests : IDisposable
{
    /// <summary>
    /// Holds each session from NewSession so that Dispose can end it even when a test fails
    /// halfway.
    /// </summary>
    private readonly List<ClientSession> sessions = [];

    public void Dispose()
    {
        // Some tests have already disposed their sessions, which does no harm because a second
        // Dispose does nothing more.
        foreach (var session in sessions) session.Dispose();
        // The installed session is a process-wide slot, so it is emptied here to keep the next
        // test from finding it.
        ClientSession.Install(null);
    }

    private ClientSession NewSession()
    {
        // Each session gets its own log, preferences, queue, resources and device, so anything two
        // sessions turn out to share must come from the client itself.
        var session = new ClientSession(new ClientPlatform(new TestLog(), new MemoryPreferences(), new MainThreadQueue(),
            new MemoryResources(), new FakeDevice()));
        sessions.Add(session);
        return session;
    }

    /// <summary>The game's singletons by their static names, each made on first use in a session.</summary>
    public static TheoryData<string> Singletons => [.. SingletonGetters.Keys];

    /// <summary>
    /// The values are functions, so a singleton is looked up only when the test calls them, inside
    /// the session it has entered. Storing the objects themselves would tie the table to whatever
    /// session was current when it was built.
    /// </summary>
    private static readonly Dictionary<string, Func<object?>> SingletonGetters = new()
    {
        ["ServerManager.Adapter"] = () => ServerManager.Adapter,
        ["Listener.sharedInstance"] = () => Listener.sharedInstance,
        ["GameController.instance"] = () => GameController.instance,
        ["GameController.subsystems"] = () => GameController.subsystems,
        ["UserListModel.sharedInstance"] = () => UserListModel.sharedInstance,
        ["Clock.ServerClock"] = () => Clock.ServerClock,
        ["XPSystem.sharedInstance"] = () => XPSystem.sharedInstance,
        ["XPSystem.calculator"] = () => XPSystem.calculator,
        ["AvatarManager.sharedInstance"] = () => AvatarManager.sharedInstance,
        ["PackagedConfig.instance"] = () => PackagedConfig.instance,
        ["FileManager.http"] = () => FileManager.http,
        ["NotificationPlatform.Desktop"] = () => NotificationPlatform.Desktop,
        ["FirebaseController.Instance"] = () => FirebaseController.Instance,
        ["Alerts.sink"] = () => Alerts.sink,
        ["ClientPlatform.Current"] = () => ClientPlatform.Current,
    };

    [Theory]
    [MemberData(nameof(Singletons))]
    public void Each_session_makes_its_own_singleton_once_and_keeps_it(string name)
    {
        var get = SingletonGetters[name];
        var (a, b) = (NewSession(), NewSession());

        object? first;
        using (a.Enter()) first = get();
        object? other;
        using (b.Enter()) other = get();
        object? again;
        // Session a is entered again after b has made its own object. This shows that the
        // singleton is kept with the session and not made anew on each entry.
        using (a.Enter()) again = get();

        Assert.NotNull(first);
        Assert.NotSame(first, other);
        Assert.Same(first, again);
    }

    [Fact]
    public void The_entered_session_wins_over_the_installed_one_and_leaving_restores_the_one_before()
    {
        var (installed, outer, inner) = (NewSession(), NewSession(), NewSession());
        ClientSession.Install(installed);

        Assert.Same(installed, ClientSession.Current);
        using (outer.Enter())
        {
            // The id is written to the outer session only. The inner one must still show the empty
            // id of its own user, and the outer one must have kept "outer" after the inner is
            // left.
            ServerManager.currentUser = new User { userId = "outer" };
            using (inner.Enter())
            {
                Assert.Same(inner, ClientSession.Current);
                Assert.Equal("", ServerManager.currentUser.userId);
            }
            Assert.Same(outer, ClientSession.Current);
            Assert.Equal("outer", ServerManager.currentUser.userId);
        }
        Assert.Same(installed, ClientSession.Current);
        Assert.Equal("", ServerManager.currentUser.userId);
    }

    [Fact]
    public async Task An_entered_session_stays_current_across_an_await_on_another_thread()
    {
        var session = NewSession();

        using (session.Enter())
        {
            // The session has to follow the asynchronous flow and not the thread: Task.Run uses a
            // pool thread, and the code after the delay may go on on yet another one.
            await Task.Run(() => Assert.Same(session, ClientSession.Current));
            await Task.Delay(5);
            Assert.Same(session, ClientSession.Current);
        }
        // Nothing was installed, so leaving the entered session leaves none at all.
        Assert.False(ClientSession.Exists);
    }

    [Fact]
    public void A_disposed_session_is_never_current_again()
    {
        var (installed, entered) = (NewSession(), NewSession());
        ClientSession.Install(installed);

        using (entered.Enter())
        {
            // The session is disposed while still entered. Current has to skip it and fall back to
            // the installed one, although the using block has not ended.
            entered.Dispose();
            Assert.Same(installed, ClientSession.Current);
        }
        installed.Dispose();

        Assert.False(ClientSession.Exists);
        Assert.Null(ClientSession.Installed);
        // Without any session Current throws and does not return null; Exists is the way to ask
        // first.
        Assert.Throws<InvalidOperationException>(() => ClientSession.Current);
        Assert.Throws<ObjectDisposedException>(() => entered.Enter());
        Assert.Throws<ObjectDisposedException>(() => ClientSession.Install(entered));
    }

    [Fact]
    public void Disposing_is_raised_once_with_the_session_still_current_and_then_its_registry_is_gone()
    {
        var session = NewSession();
        var seen = new List<(ClientSession current, int challenges)>();
        // Giving the challenge an id puts it in this session's registry, which gives the Disposing
        // handler something to count.
        using (session.Enter()) new Challenge().SetId("c1");
        // The test is outside the session by now, so finding it as Current shows that Dispose
        // itself makes it current for the handlers. The count of 1 shows that the registry is
        // emptied only afterwards.
        session.Disposing += () => seen.Add((ClientSession.Current, Challenge.GetChallengeList().Count));

        session.Dispose();
        session.Dispose();

        Assert.Equal([(session, 1)], seen);
        Assert.Null(session.challenges);
    }

    [Fact]
    public void Logout_tells_the_host_once_the_player_is_signed_out()
    {
        using var world = new BattleWorld();
        var told = new List<(ClientSession session, string? user, BattleModel? battle)>();
        // The user and battle are read while the event is raised. The empty id and the null battle
        // expected below therefore prove that the sign-out is complete before the host hears of
        // it.
        world.Client.Session.LoggedOut += s => told.Add((s, ServerManager.currentUser.userId, BattleModel.currentBattle));
        BattleModel.currentBattle = BattleWorld.BattleOf();

        GameController.LogoutUser();

        Assert.Equal([(world.Client.Session, "", null)], told);
    }

    /// <summary>
    /// The client's long-lived state belongs to the session: a static field that can be assigned, or a
    /// static table that can be filled, would be shared by every session of the process.
    /// </summary>
    [Fact]
    public void The_client_keeps_no_mutable_state_in_static_fields()
    {
        // the session's own slots (the installed session, the entered one) and a test's own promise host
        string[] allowed = ["Velmora.Client.ClientSession.installed", "Velmora.Client.ClientSession.entered", "Velmora.Client.Util.PromiseHost.scoped"];

        // Constants are left out, and so are generated types and open generic types, whose static
        // fields have no single value to read. A field that can be assigned is always reported; a
        // readonly one only if its value can still change, which means reading it and so running
        // the type's static initializer.
        var mutable = typeof(ClientSession).Assembly.GetTypes()
            .Where(t => !t.Name.Contains('<') && !t.ContainsGenericParameters && !IsCompilerGenerated(t))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && (!f.IsInitOnly || Mutable(f.GetValue(null))))
            .Select(f => f.DeclaringType!.FullName + "." + f.Name)
            .Except(allowed)
            .ToList();

        // On failure the list names the offending fields in full. The answer is to move such state
        // into the session, not to add the field to the allowed names.
        Assert.Empty(mutable);
    }

    private static bool IsCompilerGenerated(Type type) =>
        type.GetCustomAttribute<System.Runtime.CompilerServices.CompilerGeneratedAttribute>() is not null;

    /// <summary>A collection that can still be filled or emptied, a per-thread or per-flow slot, or a game object with fields to set.</summary>
    private static bool Mutable(object? value)
    {
        // A readonly field that holds null can no longer be given a value.
        if (value is null) return false;
        var type = value.GetType();
        // An array has a fixed size and passes this check, so the lookup tables kept in arrays are
        // not reported although their elements could be replaced.
        if (value is IDictionary { IsReadOnly: false } or IList { IsFixedSize: false }) return true;
        // Sets and similar types implement neither of the two older interfaces, so they are asked
        // through ICollection<T>. The property is taken from the interface because a type may
        // implement it explicitly; the int in nameof only supplies the name.
        var collections = type.GetInterfaces().Where(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));
        if (collections.Any(i => !(bool)i.GetProperty(nameof(ICollection<int>.IsReadOnly))!.GetValue(value)!)) return true;
        if (type.IsGenericType && type.GetGenericTypeDefinition() is var open && (open == typeof(AsyncLocal<>) || open == typeof(ThreadLocal<>))) return true;
        // An object of the client's own classes counts as mutable once one of its instance fields
        // is not readonly, which includes the hidden field behind a property with a setter. Value
        // types and classes from other assemblies are not searched this way.
        return type.Assembly == typeof(ClientSession).Assembly && !type.IsValueType
            && type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.IsInitOnly);
    }
}
