using Velmora.Engine.Core;
using Velmora.Engine.UI;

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
