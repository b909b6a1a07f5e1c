using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Engine.Input;

/// <summary>
/// Turns raw pointer and key events into UI events. Presses go to the topmost raycast target in
/// reverse drawing order and bubble up to the nearest ancestor that handles them; drags and the
/// release go to the node that was pressed; a click needs the release over the pressed handler.
/// </summary>
public sealed class InputSystem
{
    /// <summary>A second click on the same node within this many seconds counts 2.</summary>
    public const double DoubleClickSeconds = 0.3;

    private readonly World mWorld;
    private readonly Queue<RawEvent> mQueue = new();
    private readonly Dictionary<Key, int> mPressedThisFrame = new();
    private readonly HashSet<Key> mHeld = new();
    private readonly PointerEventData mData = new();
    private Component? mPressHandler;
    private Component? mClickHandler;
    private Component? mDragHandler;
    private Component? mHoverHandler;
    private bool mExited;
    private Vector2 mLastPosition;
    private Component? mLastClickHandler;
    private double mLastClickTime = double.NegativeInfinity;
    private int mLastClickCount;

    internal InputSystem(World world) => mWorld = world;

    public bool IsPointerDown { get; private set; }

    /// <summary>Screen position of the pointer, pixels from the bottom-left.</summary>
    public Vector2 PointerPosition => mLastPosition;

    public void PointerDown(Vector2 screen, PointerButton button = PointerButton.Left) => mQueue.Enqueue(new(RawKind.Down, screen, button, Key.None));
    public void PointerMove(Vector2 screen) => mQueue.Enqueue(new(RawKind.Move, screen, PointerButton.Left, Key.None));
    public void PointerUp(Vector2 screen, PointerButton button = PointerButton.Left) => mQueue.Enqueue(new(RawKind.Up, screen, button, Key.None));
    public void KeyDown(Key key) => mQueue.Enqueue(new(RawKind.KeyDown, default, PointerButton.Left, key));
    public void KeyUp(Key key) => mQueue.Enqueue(new(RawKind.KeyUp, default, PointerButton.Left, key));

    /// <summary>A press and release at one point, in one frame.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp(screen);
    }

    /// <summary>Whether the key went down in this frame.</summary>
    public bool WasPressed(Key key) => mPressedThisFrame.ContainsKey(key);

    /// <summary>How many times the key went down in this frame (a quick double tap can arrive in one).</summary>
    public int Presses(Key key) => mPressedThisFrame.GetValueOrDefault(key);

    /// <summary>Whether any key went down in this frame.</summary>
    public bool AnyKeyPressed => mPressedThisFrame.Count > 0;

    /// <summary>Whether a pointer button went down in this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>Whether the right button went down in this frame (it presses no button; a screen may give it a meaning).</summary>
    public bool RightPressed { get; private set; }

    public bool IsHeld(Key key) => mHeld.Contains(key);

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public Graphic? RaycastTop(Vector2 screen) => mWorld.RaycastTop(mWorld.Camera.ScreenToWorld(screen));

    internal void Dispatch()
    {
        mPressedThisFrame.Clear();
        PointerPressed = false;
        RightPressed = false;
        while (mQueue.Count > 0)
        {
            var e = mQueue.Dequeue();
            try { Handle(e); }
            catch (Exception ex) { mWorld.Log.Error("input: " + ex); }
        }
    }

    private void Handle(RawEvent e)
    {
        switch (e.Kind)
        {
            case RawKind.KeyDown:
                mPressedThisFrame[e.Key] = Presses(e.Key) + 1;
                mHeld.Add(e.Key);
                return;
            case RawKind.KeyUp:
                mHeld.Remove(e.Key);
                return;
            case RawKind.Down:
                OnDown(e.Position, e.Button);
                return;
            case RawKind.Move:
                OnMove(e.Position);
                return;
            case RawKind.Up:
                OnUp(e.Position, e.Button);
                return;
        }
    }

    private void OnDown(Vector2 pos, PointerButton button)
    {
        EndHover(pos);
        IsPointerDown = true;
        PointerPressed = true;
        if (button == PointerButton.Right) RightPressed = true;
        mLastPosition = pos;
        mExited = false;
        mData.Position = pos;
        mData.PressPosition = pos;
        mData.Delta = Vector2.Zero;
        mData.Button = button;
        mData.ClickCount = 0;
        var top = RaycastTop(pos);
        mPressHandler = top == null ? null : FindHandler<IPointerDownHandler>(top.Node) ?? FindHandler<IPointerClickHandler>(top.Node);
        mClickHandler = top == null ? null : FindHandler<IPointerClickHandler>(top.Node);
        mDragHandler = top == null ? null : FindHandler<IDragHandler>(top.Node);
        mData.PointerPress = mPressHandler?.Node;
        (mPressHandler as IPointerDownHandler)?.OnPointerDown(mData);
    }

    private void OnMove(Vector2 pos)
    {
        var delta = pos - mLastPosition;
        mLastPosition = pos;
        if (!IsPointerDown)
        {
            Hover(pos, delta);
            return;
        }
        if (delta == Vector2.Zero) return;
        mData.Position = pos;
        mData.Delta = delta;
        if (mDragHandler is IDragHandler drag && !mDragHandler.IsDestroyed) drag.OnDrag(mData);
        if (!mExited && mPressHandler is IPointerExitHandler exit && mPressHandler.Node.GetComponent<Graphic>() is { } g
            && !g.Contains(mWorld.Camera.ScreenToWorld(pos)))
        {
            mExited = true;
            exit.OnPointerExit(mData);
        }
    }

    private void OnUp(Vector2 pos, PointerButton button)
    {
        if (!IsPointerDown) return;
        if (pos != mLastPosition) OnMove(pos);
        IsPointerDown = false;
        mData.Position = pos;
        mData.Button = button;
        var press = mPressHandler;
        var click = mClickHandler;
        mPressHandler = mClickHandler = mDragHandler = null;
        if (press is IPointerUpHandler up && !press.IsDestroyed) up.OnPointerUp(mData);
        if (click == null || click.IsDestroyed) return;
        var top = RaycastTop(pos);
        if (top == null || FindHandler<IPointerClickHandler>(top.Node) != click) return;
        bool again = click == mLastClickHandler && mWorld.Time - mLastClickTime <= DoubleClickSeconds;
        mLastClickCount = again ? mLastClickCount + 1 : 1;
        mLastClickHandler = click;
        mLastClickTime = mWorld.Time;
        mData.ClickCount = mLastClickCount;
        ((IPointerClickHandler)click).OnPointerClick(mData);
    }

    // A move with no button held goes to the hover handler under the pointer, bubbling as a press does.
    private void Hover(Vector2 pos, Vector2 delta)
    {
        var top = RaycastTop(pos);
        var handler = top == null ? null : FindHandler<IPointerHoverHandler>(top.Node);
        if (handler != mHoverHandler) EndHover(pos);
        if (handler == null) return;
        mHoverHandler = handler;
        mData.Position = pos;
        mData.Delta = delta;
        ((IPointerHoverHandler)handler).OnPointerHover(mData);
    }

    private void EndHover(Vector2 pos)
    {
        var old = mHoverHandler;
        mHoverHandler = null;
        if (old is not IPointerHoverHandler hover || old.IsDestroyed) return;
        mData.Position = pos;
        mData.Delta = Vector2.Zero;
        hover.OnPointerHoverEnd(mData);
    }

    private static Component? FindHandler<T>(Node start) where T : class
    {
        for (var n = start; n != null; n = n.Parent)
        {
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is not T || c.IsDestroyed || !c.Enabled) continue;
                if (c is IPointerGate gate && !gate.AcceptsPointer) continue;
                return c;
            }
        }
        return null;
    }

    private enum RawKind { Down, Move, Up, KeyDown, KeyUp }

    private readonly record struct RawEvent(RawKind Kind, Vector2 Position, PointerButton Button, Key Key);
}
