using System.Collections;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Game.Art;
using Velmora.Game.Frame;
using Velmora.Game.Net;
using Velmora.Game.Start;
using Velmora.Game.UI;

namespace Velmora.Desktop.Bootstrap;

/// <summary>
/// Holds the start of the game until the embedded server answers, while the window already draws a
/// splash: the loading screen logs in at its first frame and must find the server there. The server
/// is asked for in the frame after the first one, so that its start does not contend with the
/// window's first frame.
/// </summary>
public sealed class ServerGate : Component
{
    private Func<Task<NetSettings>>? mStartServer;
    private Task<NetSettings>? mServer;
    private Action? mStart;
    private Node? mSplash;

    /// <param name="server">Starts the server (or names one elsewhere); called once, on the main thread.</param>
    public static void Open(World world, Func<Task<NetSettings>> server, Action start)
    {
        var gate = new Node(world, "ServerGate").AddComponent<ServerGate>();
        gate.mStartServer = server;
        gate.mStart = start;
        gate.mSplash = Ui.Image("Splash", StartScene.BuildCanvas(world), 0, 0, Camera.ReferenceWidth, Camera.ReferenceHeight, ScreenArt.LoadingBackground).Node;
        gate.mSplash.LocalPosition = Vector3.Zero;
    }

    /// <summary>Why a start failed, never empty: the innermost message, or the kind of failure when it has none.</summary>
    public static string Reason(Exception? failure)
    {
        var inner = failure?.GetBaseException();
        if (inner == null) return "it was cancelled";
        return string.IsNullOrWhiteSpace(inner.Message) ? inner.GetType().Name : inner.Message;
    }

    protected override void Start() => StartRoutine(WaitForServer());

    private IEnumerator WaitForServer()
    {
        // This runs in the first frame, before it is drawn: the server starts once it has been.
        yield return null;
        mServer = mStartServer!();
        yield return mServer;
        if (mServer!.IsCompletedSuccessfully)
        {
            NetSettings.Register(World, mServer.Result);
        }
        else
        {
            // Without a server the game plays offline; the loading screen says the network failed.
            World.Log.Error("the embedded game server did not start: " + Reason(mServer.Exception));
        }
        mStart?.Invoke();
        // The start scene opens its first screen in a frame of its own: the splash stays until then,
        // or that frame would show the bare window (a frame of plain letterbox between splash and screen).
        for (int frame = 0; frame < 10 && UIManager.Instance.TopView == null; frame++) yield return null;
        mSplash?.Destroy();
        Node.Destroy();
    }
}
