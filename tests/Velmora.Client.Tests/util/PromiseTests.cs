/*
 * Specifies the promise type: order of continuations, error flow, the combinators, awaiting and
 * the logging of unhandled rejections. Most tests create pending promises, attach steps and then
 * settle them by hand, so each assertion can sit between two settlements. Continuations run inside
 * Resolve or Reject, which is why results are checked without waiting. The logging tests instead
 * need a PromiseHost scope with a log and a queue, and have to drain that queue before they read
 * the log.
 */
using Velmora.Client.Tests.Support;
using Velmora.Client.Util;
using Velmora.Engine.Services;

namespace Velmora.Client.Tests.Util;

public sealed class PromiseTests
{
    [Fact]
    public void Continuations_run_at_the_resolve_in_the_order_they_were_attached()
    {
        var order = new List<string>();
        var promise = new Promise<int>();
        promise.Then(v => order.Add("first " + v));
        promise.Then(v => v * 2).Then(v => order.Add("doubled " + v));
        promise.Done(v => order.Add("done " + v));
        Assert.Empty(order);

        // The doubled step hangs on a derived promise, yet it runs before the later Done, because
        // resolving follows each branch to its end before moving to the next.
        promise.Resolve(21);

        Assert.Equal(["first 21", "doubled 42", "done 21"], order);
        // A handler attached after the promise has resolved runs at once with the stored value 21.
        promise.Then(v => order.Add("late " + v));
        Assert.Equal("late 21", order[^1]);
    }

    [Fact]
    public void A_throwing_step_rejects_the_rest_of_the_chain_until_a_catch()
    {
        var ran = new List<string>();
        var promise = new Promise<int>();
        var recovered = promise
            .Then(v => v == 1 ? throw new InvalidOperationException("broken") : v)
            .Then(v => { ran.Add("skipped"); return v; })
            .Catch(e => { ran.Add(e.Message); return -1; });

        // The value 1 makes the first step throw. The second step is passed over, Catch receives
        // the exception, and its -1 becomes the value of the recovered promise.
        promise.Resolve(1);

        Assert.Equal(["broken"], ran);
        Assert.Equal(-1, recovered.Value);
    }

    [Fact]
    public void A_promise_settles_only_once()
    {
        var promise = new Promise();
        promise.Resolve();
        Assert.Throws<InvalidOperationException>(() => promise.Reject(new Exception("late")));
    }

    [Fact]
    public void All_resolves_with_the_values_in_the_given_order_whatever_order_they_arrive_in()
    {
        var first = new Promise<string>();
        var second = new Promise<string>();
        var all = Promise.All(first, second);

        // The second promise resolves first on purpose: All must stay pending and later place "b"
        // after "a", by argument position and not by arrival.
        second.Resolve("b");
        Assert.True(all.IsPending);
        first.Resolve("a");

        Assert.Equal(["a", "b"], all.Value);
    }

    [Fact]
    public void All_rejects_with_the_first_rejection()
    {
        var first = new Promise();
        var second = new Promise();
        var all = Promise.All(first, second);

        second.Reject(new Exception("second failed"));
        // This later rejection must neither replace the stored error nor throw, although All has
        // already settled.
        first.Reject(new Exception("first failed"));

        Assert.Equal("second failed", all.Error!.Message);
        // With nothing to wait for, All over an empty list is resolved from the start.
        Assert.True(Promise.All(Array.Empty<Promise>()).CurState == PromiseState.Resolved);
    }

    [Fact]
    public void Sequence_starts_each_step_only_when_the_one_before_has_resolved_and_stops_at_a_rejection()
    {
        var started = new List<int>();
        var gates = new[] { new Promise(), new Promise(), new Promise() };
        // Each step is a function, so its index is recorded when the sequence starts it. Step 0
        // starts immediately, step 1 after the first gate resolves, and step 2 not at all because
        // the second gate rejects.
        var sequence = Promise.Sequence(gates.Select((gate, i) => (Func<Promise>)(() => { started.Add(i); return gate; })));

        Assert.Equal([0], started);
        gates[0].Resolve();
        Assert.Equal([0, 1], started);
        gates[1].Reject(new Exception("stop"));

        Assert.Equal([0, 1], started);
        Assert.Equal("stop", sequence.Error!.Message);
    }

    [Fact]
    public void Sequence_of_values_keeps_their_order()
    {
        var values = Promise.Sequence(() => Promise<int>.Resolved(1), () => Promise<int>.Resolved(2));
        Assert.Equal([1, 2], values.Value);
    }

    [Fact]
    public void Race_takes_the_first_to_settle_and_ignores_the_rest()
    {
        var slow = new Promise<string>();
        var fast = new Promise<string>();
        var race = Promise.Race(slow, fast);

        fast.Resolve("fast");
        slow.Reject(new Exception("too late"));

        Assert.Equal("fast", race.Value);
        // A race can also be decided by a promise that was already settled when it was passed in,
        // and a rejection wins just as a value does.
        var rejected = Promise.Race(new Promise(), Promise.Rejected(new Exception("first")));
        Assert.Equal("first", rejected.Error!.Message);
    }

    [Fact]
    public async Task Awaiting_continues_inside_the_resolve_and_a_rejection_is_thrown()
    {
        var promise = new Promise<int>();
        var steps = new List<string>();
        var flow = AwaitIt(promise, steps);
        Assert.Equal(["waiting"], steps);

        // The code after the await runs within this call, so the second step is recorded before
        // Resolve returns.
        promise.Resolve(5);

        Assert.Equal(["waiting", "got 5"], steps);
        await flow;
        await Assert.ThrowsAsync<TimeoutException>(async () => await Promise<int>.Rejected(new TimeoutException()));
    }

    private static async Task AwaitIt(Promise<int> promise, List<string> steps)
    {
        steps.Add("waiting");
        var value = await promise;
        steps.Add("got " + value);
    }

    [Fact]
    public void A_rejection_nobody_handles_is_logged_after_the_turn_and_a_handled_one_is_not()
    {
        var log = new TestLog();
        var queue = new MainThreadQueue();
        // The scope directs unhandled rejections to this test's log and queue, and disposal ends
        // it with the test.
        using var _ = PromiseHost.Scope(log, queue);

        var handledLater = Promise.Rejected(new Exception("handled in the same turn"));
        // The handler is attached after the rejection but before the drain, which is early enough
        // to keep it out of the log.
        handledLater.Catch(_ => { });
        var source = new Promise<int>();
        source.Then(v => v + 1);
        source.Reject(new Exception("nobody listens"));
        Assert.Empty(log.Errors);

        queue.Drain();

        // The source and the promise derived by Then both reject, yet one line is logged: the
        // source counts as handled because a continuation is attached to it.
        Assert.Equal(["Unhandled promise rejection: nobody listens"], log.Errors);
    }

    [Fact]
    public void Done_logs_a_rejection_that_reaches_it_and_what_its_handler_throws()
    {
        var log = new TestLog();
        var queue = new MainThreadQueue();
        using var _ = PromiseHost.Scope(log, queue);

        // Done ends a chain and returns nothing to catch on, so a rejection reaching it and an
        // exception from its handler both have to end in the log.
        Promise.Rejected(new Exception("end of chain")).Done();
        Promise<int>.Resolved(1).Done(_ => throw new InvalidOperationException("handler broke"));
        queue.Drain();

        Assert.Equal(["Unhandled promise rejection: end of chain", "Unhandled promise rejection: handler broke"], log.Errors);
    }
}
