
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
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

namespace Velmora.Game.Economy.Panels;

/// <summary>Writes the word of a row's button to match the sprite its state shows.</summary>
public sealed class TaskItemLabel : Component
{
    private Image? mImage;
    private Text? mText;

    protected override void Update(float deltaTime)
    {
        mImage ??= Node.GetComponent<Image>();
        mText ??= Node.GetComponentInChildren<Text>(includeInactive: true);
        if (mImage == null || mText == null) return;
        var word = mImage.SpritePath switch
        {
            TaskItem.SpriteClaim => "领取",
            TaskItem.SpriteClaimed => "已领取",
            _ => "去完成",
        };
        if (mText.Value != word) mText.Value = word;
    }
}
