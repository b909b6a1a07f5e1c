/*
 * Builds the loading screen's node tree in code and registers the builder under the scene path.
 * The tree holds no login logic: LoadingScenes looks up "Slider", "BtnStart", "container",
 * "failure" and "failureText" by name and drives them, so a rename here must be made there too.
 * The failure group and the agreement card are built active, and LoadingScenes.OnStart hides both
 * until they are needed.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;
using Velmora.Game.Art;
using Velmora.Game.UI;

namespace Velmora.Game.Screens;

/// <summary>The loading screen: title, a row of bobbing sushi, the progress bar, the login failure with its retry button, and the agreement card.</summary>
public static class LoadingTemplate
{
    public const string Path = "Scenes/LoadingScenes";

    /// <summary>
    /// Passes Build itself rather than a finished tree; the registry holds the method under Path.
    /// </summary>
    public static void Register(ResourceRegistry resources) => resources.RegisterTemplate(Path, Build);

    private static Node Build()
    {
        var root = Ui.Node("LoadingScenes", null, 0, 0, Camera.ReferenceWidth, Camera.ReferenceHeight);
        Ui.Image("bg", root, 0, 0, Camera.ReferenceWidth, Camera.ReferenceHeight, ScreenArt.LoadingBackground, raycast: true);

        var glow = Ui.Image("glow", root, 0, 420, 900, 900, UiArt.Glow, new Color(255, 255, 255, 150));
        glow.Node.AddComponent<Spin>().DegreesPerSecond = 8;
        var title = Ui.Text("title", root, 0, 560, 1000, 170, "寿司合合乐", 150, Palette.Soy);
        title.ShadowColor = new Color(255, 255, 255, 200);
        Ui.Text("subtitle", root, 0, 420, 800, 70, "合成美味寿司", 48, Palette.InkSoft);

        var row = Ui.Node("sushiRow", root, 0, 120, 1000, 220);
        int[] numbers = [2, 4, 8, 16, 32];
        // Centres run -380, -190, 0, 190, 380, so five faces sit evenly about the row's middle;
        // another count needs a new start or step.
        for (int i = 0; i < numbers.Length; i++)
        {
            // The same faces and labels as on the board: the number sits dark on the rice plate.
            var face = Ui.Image("sushi" + i, row, -380 + i * 190, 0, BlockArt.FaceSize, BlockArt.FaceSize, BlockFace(numbers[i]));
            var label = numbers[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            Ui.Text("sushiNum" + i, face.Node, 0, BlockArt.LabelY, BlockArt.LabelWidth, BlockArt.LabelHeight, label, BlockArt.LabelSize(label.Length), BlockArt.LabelColor);
            var bob = face.Node.AddComponent<Bob>();
            // Phases go 0, 0.55, up to 2.2, so neighbours bob out of step.
            bob.Phase = i * 0.55f;
        }

        var slider = Ui.Node("Slider", root, 0, -620, 760, 56);
        Ui.Image("back", slider, 0, 0, 760, 56, UiArt.BarBack);
        var fill = Ui.Image("Fill", slider, 0, 0, 748, 44, UiArt.BarFill);
        fill.FillMethod = FillMethod.Horizontal;
        var s = slider.AddComponent<Slider>();
        // Must match LoadingScenes.Steps, since the loading routine writes its step count, 0 to
        // 100, straight into Value.
        s.MaxValue = 100;
        s.Fill = fill;
        Ui.Text("tip", slider, 0, 70, 760, 56, "美味寿司加载中…", 40, Palette.InkSoft);

        // Shown once the bar is full and the login has failed; the login is retried meanwhile.
        var failure = Ui.Node("failure", root, 0, -360, 900, 260);
        // Starting words only: showFailure replaces them with the text for the actual cause.
        Ui.Text("failureText", failure, 0, 60, 860, 60, "网络连接失败，正在重新连接…", 40, Palette.Tuna);
        Ui.Button("BtnRetry", failure, 0, -60, 420, 110, UiArt.ButtonOrange, "立即重试", 46);

        // Shares screen space with the slider and the failure group, so moveOn hides both before
        // it shows this card.
        var container = Ui.Node("container", root, 0, -560, 940, 600);
        Ui.Image("card", container, 0, 0, 940, 600, UiArt.PanelCard, raycast: true);
        Ui.Text("head", container, 0, 220, 860, 70, "欢迎来到寿司合合乐", 54, Palette.Soy);
        var body = Ui.Text("body", container, 0, 90, 820, 180,
            "在开始游戏之前，请您仔细阅读并同意《隐私政策》与《用户协议》。我们会严格保护您的个人信息。", 38, Palette.InkSoft);
        body.Wrap = true;
        var privacy = Ui.Text("BtnPrivacy", container, -200, -40, 340, 70, "《隐私政策》", 40, Palette.Tuna);
        privacy.RaycastTarget = true;
        privacy.Node.AddComponent<PressEffect>();
        var user = Ui.Text("BtnUser", container, 200, -40, 340, 70, "《用户协议》", 40, Palette.Tuna);
        user.RaycastTarget = true;
        user.Node.AddComponent<PressEffect>();
        Ui.Button("BtnStart", container, 0, -190, 560, 130, UiArt.ButtonGreen, "同意并开始", 52);

        Ui.Text("version", root, 0, -900, 900, 50, "健康游戏忠告：适度游戏益脑，沉迷游戏伤身", 30, Palette.InkSoft.WithAlpha(180));
        return root;
    }

    /// <summary>
    /// The exponent picks the picture: 2 gives Crate_001 and 32 gives Crate_005. Pass powers of two
    /// only, as the format rounds: 6 (log 2.58) would show the face of 8.
    /// </summary>
    private static string BlockFace(int number) => "img/kuai/Crate_0" + Math.Log2(number).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
