
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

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
