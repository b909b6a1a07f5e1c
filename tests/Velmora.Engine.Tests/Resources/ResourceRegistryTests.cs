/*
 * Exercises the registry that turns paths into node copies, sprites, sounds and texts by way of
 * registered factories. Tests register a factory, ask for its path and check what was made, how
 * often, and in what state creation hooks found it. Counters inside the factories show when they
 * run, and the nested Inspector writes the tree it sees from its Awake hook into the shared
 * journal.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.Resources;

/// <summary>Templates and their copies, sprites, sounds and text resources by path.</summary>
public class ResourceRegistryTests
{
    private readonly EngineFixture mF = new();
    private readonly List<string> mJournal = new();

    private ResourceRegistry Registry => mF.World.Resources;

    [Theory]
    [InlineData("Prefabs/Block", "Block")]
    [InlineData("Scenes/GameScenes", "GameScenes")]
    [InlineData("UI/Panels/ShopPanel", "ShopPanel")]
    [InlineData("Toast", "Toast")]
    public void ACopyIsNamedAfterTheLastSegmentOfItsPath(string path, string name)
    {
        // The factory's own name must be overwritten, both on the copies and on the template.
        Registry.RegisterTemplate(path, () => new Node("made by code"));

        var first = Registry.Instantiate(path)!;
        var second = Registry.Instantiate(path)!;

        Assert.Equal(name, first.Name);
        Assert.Equal(name, Registry.LoadTemplate(path)!.Name);
        Assert.NotSame(first, second);
        Assert.Contains(path, Registry.TemplatePaths);
    }

    [Fact]
    public void CreationHooksOfACopyRunAfterTheWholeTreeExists()
    {
        var board = mF.Node("board");
        Registry.RegisterTemplate("Prefabs/Block", () =>
        {
            var root = new Node("root");
            root.AddComponent(new Inspector { Journal = mJournal });
            var label = new Node("label", root);
            label.AddComponent(new Inspector { Journal = mJournal });
            new Node("icon", label);
            // Written at the end of the factory, so its place ahead of the hook lines shows that
            // no hook ran while the tree was being built.
            mJournal.Add("built");
            return root;
        });

        var copy = Registry.Instantiate("Prefabs/Block", board)!;

        // By the time the hooks run, the copy already has its final name and its parent, and the
        // root counts two inspectors because its descendants exist. The parent's hook comes before
        // the child's.
        Assert.Equal([
            "built",
            "Block: under board, children label, inspectors 2, top board",
            "label: under Block, children icon, inspectors 1, top board",
        ], mJournal);
        Assert.Same(board, copy.Parent);
        Assert.DoesNotContain(copy, mF.World.Roots);
    }

    [Fact]
    public void ACreationHookMayMakeAnotherCopyWhoseHooksWaitForItsOwnTree()
    {
        Registry.RegisterTemplate("Prefabs/Star", () =>
        {
            var star = new Node("star");
            star.AddComponent(new Inspector { Journal = mJournal });
            new Node("glow", star);
            return star;
        });
        Registry.RegisterTemplate("Prefabs/Sky", () =>
        {
            var sky = new Node("sky");
            // Instantiates from within a hook, while the outer copy is still being created; the
            // star goes under the node whose hook is running.
            sky.AddComponent(new Inspector { Journal = mJournal, OnAwake = i => i.World.Resources.Instantiate("Prefabs/Star", i.Node) });
            return sky;
        });

        var sky = Registry.Instantiate("Prefabs/Sky")!;

        // Sky reports no children because Inspector writes its line before calling OnAwake. Star
        // already lists glow and has Sky on top, so its hooks waited for its own tree and its
        // parent.
        Assert.Equal([
            "Sky: under (root), children (none), inspectors 1, top Sky",
            "Star: under Sky, children glow, inspectors 1, top Sky",
        ], mJournal);
        Assert.Equal("Star", sky.GetChild(0).Name);
    }

    [Fact]
    public void UnknownPathsGiveNothing()
    {
        Assert.Null(Registry.LoadTemplate("Prefabs/Missing"));
        Assert.Null(Registry.Instantiate("Prefabs/Missing"));
        Assert.Null(Registry.LoadSprite("Sprites/Missing"));
        Assert.Null(Registry.LoadSound("Sounds/Missing"));
        Assert.Null(Registry.LoadText("Texts/Missing"));
        var image = mF.ImageNode("image").GetComponent<Image>()!;
        image.SpritePath = "Sprites/Missing";
        Assert.Null(image.Sprite);
        // A missing path is an ordinary answer of null, also through an image's SpritePath, and
        // leaves no line in the log.
        Assert.Empty(mF.Log.Lines);
    }

    [Fact]
    public void SpritesAndSoundsAreMadeOnFirstUseAndKeptUntilRegisteredAgain()
    {
        int spritesMade = 0, soundsMade = 0, painted = 0;
        Registry.RegisterSprite("Sprites/Cell", () =>
        {
            spritesMade++;
            // Painting is a second lazy stage: making the sprite gives its size, and the pixels
            // are painted only when Pixels is read.
            return new Sprite("Sprites/Cell", 2, 1, () => { painted++; return new PixelImage(2, 1, new byte[8]); });
        });
        Registry.RegisterSound("Sounds/Merge", () => { soundsMade++; return new SoundClip("merge", 100, () => new float[50]); });
        // Registering alone must run neither factory.
        Assert.Equal(0, spritesMade + soundsMade);

        var image = mF.ImageNode("image").GetComponent<Image>()!;
        image.SpritePath = "Sprites/Cell";
        Assert.Same(image.Sprite, Registry.LoadSprite("Sprites/Cell"));
        Assert.Same(Registry.LoadSound("Sounds/Merge"), Registry.LoadSound("Sounds/Merge"));
        // Two loads of each gave one sprite and one sound, and nothing has been painted yet.
        Assert.Equal((1, 1, 0), (spritesMade, soundsMade, painted));
        Assert.Equal(2, image.Sprite!.Pixels.Width);
        Assert.Same(image.Sprite.Pixels, image.Sprite.Pixels);
        // The three reads of Pixels above shared a single painting.
        Assert.Equal(1, painted);
        // 50 samples at a rate of 100 last half a second.
        Assert.Equal(0.5, Registry.LoadSound("Sounds/Merge")!.Seconds);

        // Registering the path again must drop the kept sprite, or the width would still be 2.
        Registry.RegisterSprite("Sprites/Cell", () => new Sprite("Sprites/Cell", 4, 4, () => new PixelImage(4, 4, new byte[64])));
        Assert.Equal(4, Registry.LoadSprite("Sprites/Cell")!.Width);
    }

    [Fact]
    public void TextResourcesAreReadThroughTheirReader()
    {
        Registry.RegisterText("Texts/Tips", () => "合成相同的数字");

        Assert.Equal("合成相同的数字", Registry.LoadText("Texts/Tips"));
    }

    /// <summary>Writes, in its creation hook, what of the copy it can see.</summary>
    private sealed class Inspector : Component
    {
        public List<string> Journal { get; init; } = new();
        public Action<Inspector>? OnAwake { get; init; }

        protected override void Awake()
        {
            // Climbs to the root, which shows whether the copy was already attached to its parent
            // when the hook ran.
            var top = Node;
            while (top.Parent != null) top = top.Parent;
            var children = Node.ChildCount == 0 ? "(none)" : string.Join(",", Node.Children.Select(c => c.Name));
            // The count includes the node's own inspector, so a leaf with one reports 1.
            Journal.Add($"{Node.Name}: under {Node.Parent?.Name ?? "(root)"}, children {children}, " +
                        $"inspectors {Node.GetComponentsInChildren<Inspector>().Count}, top {top.Name}");
            // Runs after the line is written, so whatever the callback creates doesn't appear in
            // this node's own entry.
            OnAwake?.Invoke(this);
        }
    }
}
