using Velmora.Engine.Resources;
using Velmora.Game.Art;

namespace Velmora.Game.Board;

/// <summary>Registers what the board needs: the block template, the block faces and effects, and the board's pictures.</summary>
public static class BoardResources
{
    public static void Register(ResourceRegistry resources)
    {
        resources.RegisterTemplate(GameConstant.PREFAB_BLOCK, BlockTemplate.Build);
        BlockArt.Register(resources);
        EffectArt.Register(resources);
        BoardArt.Register(resources);
    }
}
