using Velmora.Engine.Core;

namespace Velmora.Engine.Resources;

/// <summary>A node tree made by code; every copy is a fresh tree named after the template.</summary>
public sealed class Template
{
    private readonly Func<Node> mBuild;

    public Template(string path, Func<Node> build)
    {
        Path = path;
        mBuild = build;
        Name = path[(path.LastIndexOf('/') + 1)..];
    }

    public string Path { get; }

    /// <summary>The last segment of the path: "Prefabs/Block" gives "Block".</summary>
    public string Name { get; }

    /// <summary>Makes a copy under <paramref name="parent"/>; creation hooks run once the copy is complete.</summary>
    public Node Instantiate(Node? parent = null)
    {
        var world = World.Current;
        var node = world.Build(() =>
        {
            var n = mBuild();
            n.Name = Name;
            return n;
        }, parent);
        return node;
    }
}
