using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Desktop;

/// <summary>
/// Holds the start of the game until the embedded server answers, while the window already draws a
/// splash: the loading screen logs in at its first frame and must find the server there.
/// </summary>
public sealed class ServerGate : Component
{
    private Task<NetSettings>? mServer;
    private Action? mStart;
    private Node? mSplash;

    public static void Open(World world, Task<NetSettings> server, Action start)
    {
        var gate = new Node(world, "ServerGate").AddComponent<ServerGate>();
        gate.mServer = server;
        gate.mStart = start;
        gate.mSplash = Ui.Image("Splash", StartScene.BuildCanvas(world), 0, 0, Camera.ReferenceWidth, Camera.ReferenceHeight, ScreenArt.LoadingBackground).Node;
        gate.mSplash.LocalPosition = Vector3.Zero;
    }

    protected override void Start() => StartRoutine(WaitForServer());

    private IEnumerator WaitForServer()
    {
        yield return mServer;
        if (mServer!.IsCompletedSuccessfully)
        {
            NetSettings.Register(World, mServer.Result);
        }
        else
        {
            // Without a server the game plays offline; the loading screen says the network failed.
            World.Log.Error("the embedded game server did not start: " + mServer.Exception?.GetBaseException().Message);
        }
        mSplash?.Destroy();
        mStart?.Invoke();
        Node.Destroy();
    }
}
