/*
 * Checks on which thread and in which order window events reach their listeners. An event raised
 * on the main thread is delivered inside the raise call; one raised elsewhere waits until the next
 * frame or the next raise on the main thread. Listen subscribes handlers that write to _heard,
 * which the tests compare with the expected order.
 */
using Zanbrook.Engine;

namespace Zanbrook.Engine.Tests;

public class WindowEventsTests : EngineTest
{
    readonly List<string> _heard = new();

    void Listen()
    {
        WindowEvents.FocusLost += () => _heard.Add("lost");
        WindowEvents.FocusBack += () => _heard.Add("back");
        WindowEvents.KeyPressed += k => _heard.Add("key " + k);
    }

    [Fact]
    public void RaisedOnTheMainThreadTheyArriveAtOnceInTheirOrder()
    {
        Listen();
        WindowEvents.RaiseFocusLost();
        WindowEvents.RaiseKeyPressed(KeyCode.T);
        WindowEvents.RaiseFocusBack();
        Assert.Equal(new[] { "lost", "key T", "back" }, _heard);
        // A further frame must not deliver the same events again.
        host.Step();
        Assert.Equal(3, _heard.Count);
    }

    [Fact]
    public void RaisedFromAnotherThreadTheyWaitForTheNextFrameOnTheMainThread()
    {
        Listen();
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        WindowEvents.KeyPressed += _ => threads.Add(Environment.CurrentManagedThreadId);
        var other = new Thread(() => { WindowEvents.RaiseKeyPressed(KeyCode.N); WindowEvents.RaiseFocusLost(); });
        other.Start();
        // Joining first makes sure both events have been raised, so the empty list shows that they
        // are waiting and not merely late.
        other.Join();
        Assert.Empty(_heard);
        // One raised here now still comes after the ones handed over before it.
        WindowEvents.RaiseKeyPressed(KeyCode.H);
        Assert.Equal(new[] { "key N", "lost", "key H" }, _heard);
        // Two entries, for the keys N and H: the key raised on the other thread was also handled
        // on the main one.
        Assert.Equal(new[] { mainThread, mainThread }, threads);

        _heard.Clear();
        other = new Thread(WindowEvents.RaiseFocusBack);
        other.Start();
        other.Join();
        // Delivered before the frame's first step: a component's update already sees it.
        var seenInUpdate = new List<string>();
        Make<Probe>().OnUpdate = () => seenInUpdate.AddRange(_heard);
        host.Step();
        Assert.Equal(new[] { "back" }, seenInUpdate);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheResetForgetsEveryListenerAndWaitingEvent()
    {
        WindowEvents.FocusLost += () => throw new InvalidOperationException("boom");
        WindowEvents.RaiseFocusLost();
        Assert.Contains(log.Entries, e => e.Message.Contains("boom"));

        Listen();
        var other = new Thread(WindowEvents.RaiseFocusLost);
        other.Start();
        other.Join();
        EngineHost.ResetAll();
        // Listens again after the reset, so that a focus event left in the queue would be heard in
        // the next Step. The single "key T" at the end also shows that the first set of listeners
        // is gone, as it would have added a second entry.
        Listen();
        host.Step();
        Assert.Empty(_heard);
        WindowEvents.RaiseKeyPressed(KeyCode.T);
        Assert.Equal(new[] { "key T" }, _heard);
    }

    sealed class Probe : Component
    {
        public Action OnUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
    }
}
