using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Game.Art;
using Velmora.Game.Frame;
using Velmora.Game.UI;

namespace Velmora.Game.Screens.Feedback;

/// <summary>
/// The settings' switch for the screen shake of merges, beside the sound switch and drawn like it
/// ("shakeOff" shown = off, "shakeOn" shown = on), kept in the preference store like the sound
/// (<see cref="GameConfig.isShake"/>). Lives on its own button, "BtnShake".
/// </summary>
public sealed class ShakeSwitch : Component
{
    private Node mOff = null!;
    private Node mOn = null!;

    public static ShakeSwitch Add(Node card, float x, float y)
    {
        var row = Ui.Image("shakeRow", card, x, y, 740, 150, UiArt.ButtonCream);
        Ui.Text("shakeLabel", row.Node, -130, 0, 360, 80, "屏幕震动", 46, Palette.Soy, TextAlign.Left);
        var toggle = Ui.Node("BtnShake", row.Node, 220, 0, 200, 96);
        toggle.AddComponent<PressEffect>();
        Ui.Image("shakeHit", toggle, 0, 0, 200, 96, color: Color.Clear, raycast: true);
        var off = Ui.Image("shakeOff", toggle, 0, 0, 200, 96, UiArt.BarBack);
        Ui.Image("shakeKnobOff", off.Node, -52, 0, 84, 84, SwitchArt.Knob);
        Ui.Text("shakeStateOff", off.Node, 40, 0, 100, 60, "关", 36, Palette.Rice);
        var on = Ui.Image("shakeOn", toggle, 0, 0, 200, 96, UiArt.ButtonGreen);
        Ui.Image("shakeKnobOn", on.Node, 52, 0, 84, 84, SwitchArt.Knob);
        Ui.Text("shakeStateOn", on.Node, -40, 0, 100, 60, "开", 36, Color.White);
        var button = toggle.AddComponent<Button>();
        var component = toggle.AddComponent<ShakeSwitch>();
        component.mOff = off.Node;
        component.mOn = on.Node;
        button.AddListener(component.flip);
        return component;
    }

    public bool IsOn => mOn.ActiveSelf;

    protected override void Start() => show();

    private void flip()
    {
        GameConfig.Instance.isShake = !GameConfig.Instance.isShake;
        show();
    }

    private void show()
    {
        bool on = GameConfig.Instance.isShake;
        mOff.SetActive(!on);
        mOn.SetActive(on);
    }
}
