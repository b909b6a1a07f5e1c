/*
 * Pins down the rules of the event bus: a name is bound to one callback signature while it has an
 * entry, and its handlers run in the order they were registered. The private handlers append to
 * mCalls, so each test registers some, posts, and compares the calls, the exception text or the
 * log. Messages are compared in full, so rewording one in the bus breaks a test here.
 */
using Velmora.Game.Frame;
using static Velmora.Game.Frame.EventDelegate;

namespace Velmora.Game.Tests.Frame;

public class EventBusTests
{
    private readonly GameFixture mGame = new();
    private readonly List<string> mCalls = new();
    /// <summary>
    /// Looked up at each use, so it is first read when the fixture has already been built.
    /// </summary>
    private EventBus Bus => EventBus.Instance;

    private void OnPause(bool pause) => mCalls.Add("pause:" + pause);
    private void OnPauseAgain(bool pause) => mCalls.Add("again:" + pause);
    private void OnInt(int value) => mCalls.Add("int:" + value);
    private void OnPlain() => mCalls.Add("plain");

    [Fact]
    public void PostingAnEventWithoutListenersDoesNothing()
    {
        // Covers posting with and without an argument. The log stays empty too, unlike removal
        // under an unknown name, which warns.
        Bus.PostEvent(EventConstant.EVENT_HAMMER_CLICK);
        Bus.PostEvent("nobody", 5);
        Assert.Empty(mCalls);
        Assert.Empty(mGame.Log.Lines);
    }

    [Fact]
    public void SameHandlerTwiceIsCalledTwiceAndOneRemovalLeavesOne()
    {
        Bus.RegisterEvent<bool>(EventConstant.EVENT_GAME_PAUSE, OnPause);
        Bus.RegisterEvent<bool>(EventConstant.EVENT_GAME_PAUSE, OnPause);
        Bus.PostEvent(EventConstant.EVENT_GAME_PAUSE, true);
        Bus.UnRegisterEvent<bool>(EventConstant.EVENT_GAME_PAUSE, OnPause);
        Bus.PostEvent(EventConstant.EVENT_GAME_PAUSE, false);
        // Two registrations give two calls for the first post; one removal takes off just one of
        // them, so the second post is heard once.
        Assert.Equal(["pause:True", "pause:True", "pause:False"], mCalls);
    }

    [Fact]
    public void RemovingTheLastHandlerFreesTheNameForAnotherSignature()
    {
        Bus.RegisterEvent<bool>(EventConstant.EVENT_GAME_PAUSE, OnPause);
        Bus.UnRegisterEvent<bool>(EventConstant.EVENT_GAME_PAUSE, OnPause);
        // The signature is forgotten along with the last handler, which is why the same name then
        // accepts an int handler.
        Assert.False(Bus.HasEntry(EventConstant.EVENT_GAME_PAUSE));
        Bus.RegisterEvent<int>(EventConstant.EVENT_GAME_PAUSE, OnInt);
        Bus.PostEvent(EventConstant.EVENT_GAME_PAUSE, 3);
        Assert.Equal(["int:3"], mCalls);
    }

    [Fact]
    public void RegisteringAnotherSignatureFailsAndChangesNothing()
    {
        Bus.RegisterEvent<bool>(EventConstant.EVENT_GAME_PAUSE, OnPause);
        var e = Assert.Throws<InvalidOperationException>(() => Bus.RegisterEvent<int>(EventConstant.EVENT_GAME_PAUSE, OnInt));
        // The types appear under their runtime names, Int32 and Boolean, and the closing bracket
        // belongs to the expected text.
        Assert.Equal("添加事件监听的类EventCallBack<Int32>和已存在的事件类型EventCallBack<Boolean>不一致)", e.Message);
        Assert.Equal(1, Bus.HandlerCount(EventConstant.EVENT_GAME_PAUSE));
    }

    [Fact]
    public void PostingAnotherSignatureFailsAndCallsNoHandler()
    {
        Bus.RegisterEvent<bool>(EventConstant.EVENT_GAME_PAUSE, OnPause);
        // The argument 1 makes this a post of int against a bool entry; the post without an
        // argument fails as well.
        var e = Assert.Throws<InvalidOperationException>(() => Bus.PostEvent(EventConstant.EVENT_GAME_PAUSE, 1));
        Assert.Equal("广播事件类型错误", e.Message);
        Assert.Throws<InvalidOperationException>(() => Bus.PostEvent(EventConstant.EVENT_GAME_PAUSE));
        Assert.Empty(mCalls);
    }

    [Fact]
    public void RemovalErrorsCarryTheirMessages()
    {
        Bus.RegisterEvent<bool>(EventConstant.EVENT_GAME_PAUSE, OnPause);
        var e = Assert.Throws<InvalidOperationException>(() => Bus.UnRegisterEvent<int>(EventConstant.EVENT_GAME_PAUSE, OnInt));
        Assert.Equal("要移除的事件类型EventCallBack<Int32>和已存在的事件类型EventCallBack<Boolean>不一致", e.Message);

        // A null callback creates an entry with no handler behind it. That is how both removal and
        // posting can fail on a name that exists.
        Bus.RegisterEvent("empty", (EventCallBack)null!);
        e = Assert.Throws<InvalidOperationException>(() => Bus.UnRegisterEvent("empty", OnPlain));
        Assert.Equal("没有对应的EventCallBack的事件类型", e.Message);
        Assert.Equal("广播事件类型错误", Assert.Throws<InvalidOperationException>(() => Bus.PostEvent("empty")).Message);
    }

    [Fact]
    public void RemovingAnUnknownHandlerChangesNothingAndAnUnknownNameWarns()
    {
        Bus.RegisterEvent<bool>(EventConstant.EVENT_GAME_PAUSE, OnPause);
        // The signature matches but this handler was never added, so nothing is removed and
        // nothing logged; only an unknown name warns.
        Bus.UnRegisterEvent<bool>(EventConstant.EVENT_GAME_PAUSE, OnPauseAgain);
        Assert.Equal(1, Bus.HandlerCount(EventConstant.EVENT_GAME_PAUSE));
        Assert.Empty(mGame.Log.Warnings);

        Bus.UnRegisterEvent(EventConstant.EVENT_GAME_WIN, OnPlain);
        Assert.Equal(["没有相应的事件需要移除"], mGame.Log.Warnings);
    }

    [Fact]
    public void AHandlerThatRemovesItselfRunsInThisPostOnly()
    {
        // Declared before the lambda is assigned, so that the lambda can refer to itself when it
        // unregisters.
        EventCallBack? self = null;
        self = () =>
        {
            mCalls.Add("self");
            Bus.UnRegisterEvent(EventConstant.EVENT_GAME_WIN, self!);
        };
        Bus.RegisterEvent(EventConstant.EVENT_GAME_WIN, self);
        Bus.RegisterEvent(EventConstant.EVENT_GAME_WIN, OnPlain);
        Bus.PostEvent(EventConstant.EVENT_GAME_WIN);
        Bus.PostEvent(EventConstant.EVENT_GAME_WIN);
        // Delegates are immutable, so removing a handler during a post does not alter the list
        // being run: "plain" still follows "self", and the second post finds only "plain".
        Assert.Equal(["self", "plain", "plain"], mCalls);
    }

    [Fact]
    public void AFailingHandlerStopsThePostForTheHandlersAfterIt()
    {
        // A type the bus does not throw in these tests, so catching it shows that the handler's
        // own exception reaches the poster unwrapped.
        Bus.RegisterEvent(EventConstant.EVENT_GAME_WIN, () => throw new InvalidTimeZoneException());
        Bus.RegisterEvent(EventConstant.EVENT_GAME_WIN, OnPlain);
        Assert.Throws<InvalidTimeZoneException>(() => Bus.PostEvent(EventConstant.EVENT_GAME_WIN));
        Assert.Empty(mCalls);
    }
}
