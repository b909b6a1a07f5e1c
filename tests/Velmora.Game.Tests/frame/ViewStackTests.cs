/*
 * Pins down the order in which UIManager calls its views as scenes and panels open, close and
 * replace each other. RecordingView writes each callback as "Class.Callback" into the shared Calls
 * list, which tests often clear after their set-up to see only the step that matters. Awake,
 * OnPause and OnStop run inside the call, while a new view's OnStart, OnDataInit and OnResume, and
 * OnDestroy, wait for mGame.Step(). Views, templates and nodes are matched by name, so a new view
 * class needs a template of the same name.
 */
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Game.Frame;

namespace Velmora.Game.Tests.Frame;

public class ViewStackTests
{
    private readonly GameFixture mGame = new();
    /// <summary>
    /// Static because UIManager creates the views, which have no reference to the test. xUnit runs
    /// the tests of one class one after another, so clearing the list in the constructor is enough.
    /// </summary>
    private static readonly List<string> Calls = new();

    public ViewStackTests()
    {
        Calls.Clear();
        var resources = mGame.World.Resources;
        // The templates are bare nodes without a view; opening one attaches the class of that
        // name.
        resources.RegisterTemplate("Scenes/SceneA", () => new Node("SceneA"));
        resources.RegisterTemplate("Scenes/SceneB", () => new Node("SceneB"));
        resources.RegisterTemplate("Panel/PanelA", () => new Node("PanelA"));
        resources.RegisterTemplate("Panel/PanelB", () => new Node("PanelB"));
        resources.RegisterTemplate("Panel/CachedPanel", () => new Node("CachedPanel"));
    }

    private static UIManager Views => UIManager.Instance;

    [Fact]
    public void TheFirstOpenMakesThreeLayersAndDefersTheCallbacksAfterStart()
    {
        Views.openScenes("SceneA", null);
        Assert.Equal(["SceneA.Awake"], Calls);
        mGame.Step();
        // A null parameter brings no OnDataInit; the panel opened with 7 below does get one,
        // between OnStart and OnResume.
        Assert.Equal(["SceneA.Awake", "SceneA.OnStart", "SceneA.OnResume"], Calls);
        var layers = mGame.Canvas.Children.Select(c => (c.Name, c.GetComponent<Canvas>()!.SortingOrder));
        Assert.Equal([("scenes", 50), ("panel", 100), ("tip", 150)], layers);

        Views.openPanel("PanelA", 7);
        mGame.Step();
        // Still three: the second open reuses the layers made by the first.
        Assert.Equal(3, mGame.Canvas.Children.Count(c => c.GetComponent<Canvas>() != null));
        Assert.Equal(["SceneA.OnPause", "PanelA.Awake", "PanelA.OnStart", "PanelA.OnDataInit:7", "PanelA.OnResume"], Calls.Skip(3));
    }

    [Fact]
    public void PanelsStackAndCloseBackDown()
    {
        Views.openScenes("SceneA", null);
        Views.openPanel("PanelA", null);
        Views.openPanel("PanelB", null);
        mGame.Step();
        Calls.Clear();
        Views.closeTopView();
        Assert.Equal(["PanelB.OnStop", "PanelA.OnResume"], Calls);
        Views.closeTopView();
        // One close more than there are panels: the bottom scene is not removed but resumed again,
        // which gives the second SceneA.OnResume.
        Views.closeTopView();
        Assert.Equal(["PanelB.OnStop", "PanelA.OnResume", "PanelA.OnStop", "SceneA.OnResume", "SceneA.OnResume"], Calls);
        mGame.Step();
        // Closed views were stopped at once but are destroyed only in the next frame, after the
        // five entries above.
        Assert.Equal(["PanelB.OnDestroy", "PanelA.OnDestroy"], Calls.Skip(5));
        Assert.Single(Views.Views);
    }

    [Fact]
    public void OpeningTheViewOnTopDoesNothing()
    {
        Views.openScenes("SceneA", null);
        Views.openPanel("PanelA", null);
        mGame.Step();
        Calls.Clear();
        Views.openPanel("PanelA", 1);
        // Frames are run so that a wrongly deferred callback would show up; the new parameter 1 is
        // dropped as well.
        mGame.Step(2);
        Assert.Empty(Calls);
        Assert.Equal(2, Views.Views.Count);
    }

    [Fact]
    public void ASceneReplacesTheWholeStack()
    {
        Views.openScenes("SceneA", null);
        Views.openPanel("PanelA", null);
        mGame.Step();
        Calls.Clear();
        Views.openScenes("SceneB", null);
        // The old top is paused and the new scene wakes before the old views stop, from the top
        // down. SceneA was already paused under the panel, so it is not paused again.
        Assert.Equal(["PanelA.OnPause", "SceneB.Awake", "PanelA.OnStop", "SceneA.OnStop"], Calls);
        mGame.Step();
        Assert.Equal(["SceneB.OnStart", "SceneB.OnResume", "PanelA.OnDestroy", "SceneA.OnDestroy"], Calls.Skip(4));
        Assert.Equal(["SceneB"], Views.Views.Select(v => v.Node.Name));
    }

    [Fact]
    public void ACachedPanelComesBackWithoutASecondStart()
    {
        Views.openScenes("SceneA", null);
        Views.openPanel("CachedPanel", null);
        mGame.Step();
        var first = Views.TopView;
        Views.closeTopView();
        // Closing a cached panel only hides it: the same instance comes back below, with
        // OnCacheShow in place of Awake and OnStart.
        Assert.False(first!.Node.ActiveInHierarchy);
        Calls.Clear();
        Views.openPanel("CachedPanel", null);
        Assert.Same(first, Views.TopView);
        mGame.Step();
        Assert.Equal(["SceneA.OnPause", "CachedPanel.OnCacheShow", "CachedPanel.OnResume"], Calls);
    }

    [Fact]
    public void MissingCanvasTemplateAndLayerFailWithTheirMessages()
    {
        Views.openScenes("SceneA", null);
        mGame.Step();
        Assert.Equal("找不到相应的预制体", Assert.Throws<InvalidOperationException>(() => Views.openPanel("Nope", null)).Message);
        // PanelA has a template under Panel/, yet asking for it on the TIP layer fails with the
        // same message as an unknown name.
        Assert.Equal("找不到相应的预制体", Assert.Throws<InvalidOperationException>(() => Views.openView("PanelA", LayerType.TIP, null)).Message);

        var bare = new GameFixture();
        bare.Canvas.Destroy();
        // A frame is run after Destroy so that the canvas is gone before the scene is opened.
        bare.Step();
        Assert.Equal("Canvas不存在", Assert.Throws<InvalidOperationException>(() => UIManager.Instance.openScenes("SceneA", null)).Message);
    }

    /// <summary>
    /// GetType().Name yields the concrete class, so one base serves all the views. By default a
    /// view is an uncached panel; scenes override the layer and CachedPanel the caching.
    /// </summary>
    private abstract class RecordingView<T> : BaseView<T> where T : BaseView<T>
    {
        private string Name => GetType().Name;
        protected override void Awake() => Calls.Add(Name + ".Awake");
        protected override void OnDestroy() => Calls.Add(Name + ".OnDestroy");
        public override void OnStart() => Calls.Add(Name + ".OnStart");
        public override void OnDataInit(object param) => Calls.Add(Name + ".OnDataInit:" + param);
        public override void OnCacheShow() => Calls.Add(Name + ".OnCacheShow");
        public override void OnResume() => Calls.Add(Name + ".OnResume");
        public override void OnPause() => Calls.Add(Name + ".OnPause");
        public override void OnStop() => Calls.Add(Name + ".OnStop");
        public override bool isCache() => false;
        public override LayerType GetLayerType() => LayerType.PANEL;
    }

    private sealed class SceneA : RecordingView<SceneA> { public override LayerType GetLayerType() => LayerType.SCENES; }
    private sealed class SceneB : RecordingView<SceneB> { public override LayerType GetLayerType() => LayerType.SCENES; }
    private sealed class PanelA : RecordingView<PanelA> { }
    private sealed class PanelB : RecordingView<PanelB> { }
    private sealed class CachedPanel : RecordingView<CachedPanel> { public override bool isCache() => true; }
}
