using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Desktop.Scripting;

/// <summary>
/// Plays a script against a running world, one frame at a time: the host calls
/// <see cref="BeforeFrame"/> before each tick and <see cref="AfterDraw"/> once the frame is drawn.
/// Waits and drags are measured in game time; tap, click and key each take one frame, so the
/// next line sees what they caused. At the end of the script (or at quit) the world is asked to quit.
/// </summary>
public sealed class ScriptRunner
{
    private const double Epsilon = 1e-6;

    private readonly IReadOnlyList<ScriptCommand> mCommands;
    private readonly World mWorld;
    private int mIndex;
    private double? mStartedAt;
    private readonly System.Diagnostics.Stopwatch mWaitingFor = new();
    private string? mBoardAtStart;

    public ScriptRunner(Script script, World world)
    {
        mCommands = script.Commands;
        mWorld = world;
    }

    /// <summary>Why the script stopped, naming its line; null while it is fine.</summary>
    public string? Failure { get; private set; }

    /// <summary>Every line has run.</summary>
    public bool IsFinished => mIndex >= mCommands.Count;

    /// <summary>Runs lines until one needs game time or a drawn frame; feeds the world's input.</summary>
    public void BeforeFrame()
    {
        while (!IsFinished && Failure == null)
        {
            var c = mCommands[mIndex];
            switch (c.Verb)
            {
                case ScriptVerb.Wait:
                    if (mWorld.TimeStopped)
                    {
                        Failure = $"{c.Where}: the game is paused, so the wait would never end (a key or a tap resumes it)";
                        return;
                    }
                    mStartedAt ??= mWorld.Time;
                    if (mWorld.Time - mStartedAt.Value + Epsilon < c.Numbers[0]) return;
                    Next();
                    continue;
                case ScriptVerb.WaitFor:
                    mWaitingFor.Start();
                    if (FindTopmost(mWorld, c.Argument) != null)
                    {
                        mWaitingFor.Reset();
                        Next();
                        continue;
                    }
                    if (mWaitingFor.Elapsed.TotalSeconds >= c.Numbers[0])
                        Failure = $"{c.Where}: no active node named \"{c.Argument}\" within {c.Numbers[0]} s";
                    return;
                case ScriptVerb.Tap:
                    mWorld.Input.Tap(Screen(c.Numbers[0], c.Numbers[1]));
                    Next();
                    return;
                case ScriptVerb.Move:
                    mWorld.Input.PointerMove(Screen(c.Numbers[0], c.Numbers[1]));
                    Next();
                    return;
                case ScriptVerb.Drag:
                    Drag(c);
                    return;
                case ScriptVerb.Click:
                    var node = FindTopmost(mWorld, c.Argument);
                    if (node == null)
                    {
                        Failure = $"{c.Where}: no active node named \"{c.Argument}\"";
                        return;
                    }
                    var p = node.Position;
                    mWorld.Input.Tap(mWorld.Camera.WorldToScreen(new Vector2(p.X, p.Y)));
                    Next();
                    return;
                case ScriptVerb.Key:
                    mWorld.Input.KeyDown(c.Key);
                    mWorld.Input.KeyUp(c.Key);
                    Next();
                    return;
                case ScriptVerb.Shot:
                    return;
                case ScriptVerb.See:
                case ScriptVerb.SeeNo:
                    var shown = ShownText(mWorld, c.Argument);
                    if ((shown != null) != (c.Verb == ScriptVerb.See))
                    {
                        Failure = shown == null ? $"{c.Where}: no text on screen holds \"{c.Argument}\"" : $"{c.Where}: the screen shows \"{shown}\"";
                        return;
                    }
                    Next();
                    continue;
                case ScriptVerb.Still:
                    if (mWorld.TimeStopped)
                    {
                        Failure = $"{c.Where}: the game is paused, so no time would pass (a key or a tap resumes it)";
                        return;
                    }
                    var board = BoardShown(mWorld);
                    if (board == null)
                    {
                        Failure = $"{c.Where}: there is no board on screen";
                        return;
                    }
                    if (mStartedAt == null)
                    {
                        mStartedAt = mWorld.Time;
                        mBoardAtStart = board;
                        return;
                    }
                    if (board != mBoardAtStart)
                    {
                        Failure = $"{c.Where}: the board changed after {mWorld.Time - mStartedAt.Value:F2} s: \"{mBoardAtStart}\" became \"{board}\"";
                        return;
                    }
                    if (mWorld.Time - mStartedAt.Value + Epsilon < c.Numbers[0]) return;
                    Next();
                    continue;
                case ScriptVerb.Quit:
                    mIndex = mCommands.Count;
                    break;
            }
        }
        if (IsFinished && Failure == null) mWorld.RequestQuit();
    }

    /// <summary>
    /// Takes the screenshot a shot line waits for, with the drawn frame still on screen.
    /// Without <paramref name="saveScreenshot"/> (headless) shots are skipped.
    /// </summary>
    public void AfterDraw(Action<string>? saveScreenshot)
    {
        if (IsFinished || Failure != null) return;
        var c = mCommands[mIndex];
        if (c.Verb != ScriptVerb.Shot) return;
        if (saveScreenshot != null)
        {
            try
            {
                saveScreenshot(Path.GetFullPath(c.Argument));
            }
            catch (Exception e)
            {
                Failure = $"{c.Where}: the screenshot could not be saved ({e.Message})";
                return;
            }
        }
        Next();
    }

    /// <summary>
    /// The active node with this exact name that is drawn on top: the one whose own graphic, or
    /// else its first descendant graphic, comes last in the drawing order. Null when there is none.
    /// </summary>
    public static Node? FindTopmost(World world, string name)
    {
        var drawList = world.GetDrawList();
        var order = new Dictionary<Graphic, int>(drawList.Count);
        for (int i = 0; i < drawList.Count; i++) order[drawList[i]] = i;

        Node? best = null;
        int bestOrder = int.MinValue;
        foreach (var node in world.AllNodes())
        {
            if (node.Name != name || !node.ActiveInHierarchy) continue;
            int nodeOrder = -1;
            foreach (var n in node.SelfAndDescendants())
            {
                var g = n.GetComponent<Graphic>();
                if (g != null && order.TryGetValue(g, out nodeOrder)) break;
                nodeOrder = -1;
            }
            if (nodeOrder > bestOrder)
            {
                best = node;
                bestOrder = nodeOrder;
            }
        }
        return best;
    }

    /// <summary>
    /// What the board shows, as text: every block handed out with its cell, number, coin, drawn
    /// place and size, then the score and the coins; null when there is no board.
    /// </summary>
    public static string? BoardShown(World world)
    {
        var board = world.FindComponent<Velmora.Game.Board.GamePanel>();
        if (board == null) return null;
        var text = new System.Text.StringBuilder();
        foreach (var block in board.activeBlocks())
        {
            var p = block.Node.LocalPosition;
            var s = block.Node.LocalScale;
            text.Append(System.Globalization.CultureInfo.InvariantCulture,
                $"{block.column},{block.row}={block.mNum}{(block.hasCoin ? "$" : "")}@{p.X:F1},{p.Y:F1}x{s.X:F3},{s.Y:F3} ");
        }
        var data = Velmora.Game.Economy.DataManager.Instance;
        return text.Append(System.Globalization.CultureInfo.InvariantCulture, $"score={data.getScore()} coins={data.getCoin()}").ToString();
    }

    /// <summary>The first active text that holds <paramref name="words"/>, or null.</summary>
    public static string? ShownText(World world, string words)
    {
        foreach (var node in world.AllNodes())
            if (node.ActiveInHierarchy && node.GetComponent<Text>() is { } text && text.Value.Contains(words, StringComparison.Ordinal))
                return text.Value;
        return null;
    }

    private void Drag(ScriptCommand c)
    {
        var from = Screen(c.Numbers[0], c.Numbers[1]);
        var to = Screen(c.Numbers[2], c.Numbers[3]);
        if (mStartedAt == null)
        {
            mStartedAt = mWorld.Time;
            mWorld.Input.PointerDown(from);
            return;
        }
        double seconds = c.Numbers[4];
        double t = seconds <= 0 ? 1 : (mWorld.Time - mStartedAt.Value) / seconds;
        if (t + Epsilon >= 1)
        {
            mWorld.Input.PointerMove(to);
            mWorld.Input.PointerUp(to);
            Next();
            return;
        }
        mWorld.Input.PointerMove(Vector2.Lerp(from, to, (float)t));
    }

    private Vector2 Screen(float x, float y) => mWorld.Camera.CanvasTopLeftToScreen(x, y);

    private void Next()
    {
        mIndex++;
        mStartedAt = null;
    }
}
