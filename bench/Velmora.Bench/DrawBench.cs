using System.Diagnostics;
using System.Numerics;
using Velmora.Desktop.Window;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.Board;
using RL = Raylib_cs;

namespace Velmora.Bench;

/// <summary>
/// Drawing the game screen in steady play in a window, vsync off and no frame cap, against a plain
/// loop that draws the same shapes and texts directly (the same textures, the same font, the same
/// blend modes, positions worked out once). The two take turns in rounds in one window, one run.
/// Per frame a Stopwatch times ours (update + renderer + EndDrawing) and the plain loop (draw calls +
/// EndDrawing); the process CPU time over each side's frames is reported beside it.
/// </summary>
public static class DrawBench
{
    /// <summary>
    /// Upper bound for ours divided by plain, applied to the median frame and to the CPU time
    /// alike: 250 us against 200 us is 1.25 and still passes.
    /// </summary>
    private const double Goal = 1.25;

    public static int Run(string[] args)
    {
        int frames = Options.Int(args, "--frames", 6_000);
        int rounds = Options.Int(args, "--rounds", 6);
        int warmup = Options.Int(args, "--warmup", 1_000);
        // Integer division drops the remainder: 6,100 frames in 6 rounds make 1,016 each, 6,096 in
        // all. The Sides are sized from this product, so their arrays are filled exactly.
        int perRound = frames / rounds;
        var dir = Directory.CreateTempSubdirectory("velmora-draw-").FullName;
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        // Flags take effect when the window is created, so they must be set before InitWindow.
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.HighDpiWindow);
        RL.Raylib.InitWindow(DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight, "Velmora draw bench");
        // Zero removes the frame cap; with one, EndDrawing would wait and the wait would count as
        // frame time.
        RL.Raylib.SetTargetFPS(0);
        // The usings inside this block are disposed before the finally closes the window, so the
        // font and the renderer are released while the graphics context still exists.
        try
        {
            var log = new MemoryLog();
            // The atlas as the game's window makes it (coverage only, drawn through its shader).
            using var font = FontAtlas.Finish(FontAtlas.RasteriseBundledAsync(), log);
            using var renderer = new RaylibRenderer(font);
            using var game = new GameOnHost(dir, "Logging:Debug=false", "Ads:Enabled=false");
            var board = game.ToGameScreen();
            var falling = FrameBench.Fill(board);
            var world = game.World;
            // The camera must know the real window size before Capture, which turns its scale and
            // offset into fixed pixel positions.
            world.Camera.Resize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());

            var ours = new Side("ours", perRound * rounds);
            var plain = new Side("plain", perRound * rounds);
            // With null for the side, warm-up frames run the same code but leave no samples.
            for (int i = 0; i < warmup; i++) OurFrame(game, falling, renderer, null);
            var scene = PlainScene.Capture(world, font);
            for (int i = 0; i < warmup; i++) PlainFrame(scene, null);

            // Taking turns spreads slow drift, such as a change of processor speed, over both
            // sides rather than one.
            for (int r = 0; r < rounds; r++)
            {
                ours.Begin();
                for (int i = 0; i < perRound; i++) OurFrame(game, falling, renderer, ours);
                ours.End(perRound);
                plain.Begin();
                for (int i = 0; i < perRound; i++) PlainFrame(scene, plain);
                plain.End(perRound);
            }
            // Null means the board held together; a broken one fails the run, since its times
            // would not describe steady play.
            var broken = BoardInvariants.Check(board, falling);

            Console.WriteLine($"window {RL.Raylib.GetScreenWidth()}x{RL.Raylib.GetScreenHeight()}, vsync off, {rounds} rounds of {perRound} frames each side after {warmup} warm-up frames each");
            Console.WriteLine($"scene: {scene.Images} images ({scene.Patches} nine-slice, {scene.Rects} plain rectangles), {scene.Texts} texts ({scene.Lines} lines, {scene.Glyphs} glyphs); blocks {board.activeBlocks().Count()}");
            ours.Print();
            plain.Print();
            // Our share up to t1 includes the game's update as well as the drawing, while the
            // plain side has no update to run.
            double submit = ours.Median(ours.Submit) / plain.Median(plain.Submit);
            double frame = ours.Median(ours.Frame) / plain.Median(plain.Frame);
            double frameP99 = ours.P99(ours.Frame) / plain.P99(plain.Frame);
            double cpu = ours.CpuPerFrame / plain.CpuPerFrame;
            Console.WriteLine($"ratio ours/plain: whole frame median {frame:F2} (goal <= {Goal}, ratio to goal {frame / Goal:F2}), p99 {frameP99:F2}; draw calls only median {submit:F2}; process CPU per frame {cpu:F2} (ratio to goal {cpu / Goal:F2})");
            if (broken != null) Console.WriteLine("board broken: " + broken);
            return frame <= Goal && cpu <= Goal && broken == null ? 0 : 1;
        }
        finally
        {
            RL.Raylib.CloseWindow();
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void OurFrame(GameOnHost game, Block falling, RaylibRenderer renderer, Side? side)
    {
        // Lifts the falling block again before it comes down to the lowest rows, so the scene
        // stays steady; done before t0, so it is not timed.
        if (falling.Node.LocalPosition.Y < GamePanel.initY[^1] + 40) FrameBench.Lift(falling);
        long t0 = Stopwatch.GetTimestamp();
        game.Host.Step();
        RL.Raylib.BeginDrawing();
        renderer.Draw(game.World);
        long t1 = Stopwatch.GetTimestamp();
        // EndDrawing sends what is still batched and swaps the buffers, which is why it is timed
        // apart from the calls before it.
        RL.Raylib.EndDrawing();
        long t2 = Stopwatch.GetTimestamp();
        side?.Add(t0, t1, t2);
    }

    private static void PlainFrame(PlainScene scene, Side? side)
    {
        long t0 = Stopwatch.GetTimestamp();
        RL.Raylib.BeginDrawing();
        scene.Draw();
        long t1 = Stopwatch.GetTimestamp();
        RL.Raylib.EndDrawing();
        long t2 = Stopwatch.GetTimestamp();
        side?.Add(t0, t1, t2);
    }

    /// <summary>
    /// Samples of one side. The capacity must match the number of Add calls: more would run past
    /// the arrays, and fewer would leave zeros that sort to the front and pull the median down.
    /// </summary>
    private sealed class Side(string name, int capacity)
    {
        public readonly double[] Submit = new double[capacity];
        public readonly double[] Frame = new double[capacity];
        private int mCount;
        private TimeSpan mCpu, mCpuStart;
        private int mCpuFrames;

        /// <summary>
        /// Sums all threads, so it can exceed the frame's wall time; 1.2 s over 6,000 frames is 200
        /// us.
        /// </summary>
        public double CpuPerFrame => mCpu.TotalMicroseconds / mCpuFrames;

        /// <summary>
        /// Read once a round and not once a frame, because the process clock is coarse and reading
        /// it costs time; the other side's rounds fall outside Begin and End.
        /// </summary>
        public void Begin() => mCpuStart = Process.GetCurrentProcess().TotalProcessorTime;

        public void End(int frames)
        {
            mCpu += Process.GetCurrentProcess().TotalProcessorTime - mCpuStart;
            mCpuFrames += frames;
        }

        public void Add(long t0, long t1, long t2)
        {
            // Ticks to microseconds: at a frequency of 10,000,000, 2,500 ticks are 250 us.
            Submit[mCount] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            Frame[mCount] = (t2 - t0) * 1e6 / Stopwatch.Frequency;
            mCount++;
        }

        /// <summary>
        /// For an even count this is the upper of the two middle values: index 3,000 of 6,000.
        /// </summary>
        public double Median(double[] a) => Sorted(a)[a.Length / 2];

        /// <summary>
        /// With 6,000 samples this is index 5,940, which leaves 59 values above it.
        /// </summary>
        public double P99(double[] a) => Sorted(a)[(int)(a.Length * 0.99)];

        private static double[] Sorted(double[] a)
        {
            var copy = (double[])a.Clone();
            Array.Sort(copy);
            return copy;
        }

        public void Print() => Console.WriteLine(
            $"{name,-5}: whole frame median {Median(Frame):F1} us, p99 {P99(Frame):F1} us; draw calls (before EndDrawing) median {Median(Submit):F1} us, p99 {P99(Submit):F1} us; process CPU {CpuPerFrame:F1} us per frame (all threads)");
    }

    /// <summary>The steady screen as a flat list of draw calls in window pixels, worked out once.</summary>
    private sealed class PlainScene
    {
        /// <summary>
        /// Kept in the order of the world's draw list, since later items cover earlier ones.
        /// </summary>
        private readonly List<Item> mItems = new();
        private readonly RL.Font mFont;
        private readonly RL.Shader? mTextShader;
        private RL.Rectangle mScissor;

        private PlainScene(FontAtlas font)
        {
            mFont = font.Font;
            mTextShader = font.TextShader;
        }

        /// <summary>
        /// Images includes the nine-slice and plain rectangles counted beside it; Glyphs counts a
        /// shadowed text twice, as it is drawn twice.
        /// </summary>
        public int Images, Patches, Rects, Texts, Lines, Glyphs;

        public static PlainScene Capture(World world, FontAtlas font)
        {
            var scene = new PlainScene(font);
            var camera = world.Camera;
            // The camera measures up from the bottom and raylib down from the top. With a screen
            // height of 1000, an offset of 50 and a scaled height of 800, the area's top edge is
            // at 1000 - 50 - 800 = 150.
            scene.mScissor = new RL.Rectangle(
                MathF.Round(camera.Offset.X),
                MathF.Round(camera.ScreenHeight - camera.Offset.Y - Camera.ReferenceHeight * camera.Scale),
                MathF.Round(Camera.ReferenceWidth * camera.Scale),
                MathF.Round(Camera.ReferenceHeight * camera.Scale));
            foreach (var graphic in world.GetDrawList())
            {
                // Hidden or fully transparent graphics would put nothing on the screen, so they
                // get no draw call here.
                if (!graphic.Node.ActiveInHierarchy || graphic.Color.A == 0) continue;
                var node = graphic.Node;
                var centre = camera.WorldToScreen(node.Position);
                var at = new Vector2(centre.X, camera.ScreenHeight - centre.Y);
                // Sizes need positive scales; the sign is dropped here and comes back in AddImage
                // as a mirrored source.
                float sx = camera.Scale * MathF.Abs(node.LossyScale.X), sy = camera.Scale * MathF.Abs(node.LossyScale.Y);
                // Flipping the vertical axis reverses the direction of turning, hence the minus.
                float rotation = -node.RotationZ;
                if (graphic is Image image) scene.AddImage(image, at, sx, sy, rotation);
                else if (graphic is Text text) scene.AddText(text, font, at, sx, sy);
            }
            return scene;
        }

        private void AddImage(Image image, Vector2 at, float sx, float sy, float rotation)
        {
            var size = image.Node.Size;
            float fill = image.FillMethod == FillMethod.None ? 1 : image.FillAmount;
            if (size.X <= 0 || size.Y <= 0 || fill <= 0) return;
            // The rectangle is centred on the node and then cut, and the origin below is taken
            // from its corner, so a partial fill keeps its place. A width of 100 filled to 0.25
            // runs from -50 to -25, with an origin of 50.
            var local = Cut(new RL.Rectangle(-size.X / 2, -size.Y / 2, size.X, size.Y), image.FillMethod, fill);
            // Premultiplied blending expects colours already scaled by alpha: 200 at alpha 128
            // becomes 100. Dest holds the point that Origin is pinned to, not the top left corner.
            var item = new Item
            {
                Kind = Kind.Rect,
                Dest = new RL.Rectangle(at.X, at.Y, local.Width * sx, local.Height * sy),
                Origin = new Vector2(-local.X * sx, -local.Y * sy),
                Rotation = rotation,
                Tint = new RL.Color((byte)(image.Color.R * image.Color.A / 255), (byte)(image.Color.G * image.Color.A / 255), (byte)(image.Color.B * image.Color.A / 255), image.Color.A),
                Blend = RL.BlendMode.AlphaPremultiply,
            };
            Images++;
            // A missing sprite, or one whose handle is not a raylib texture, falls through to a
            // plain rectangle.
            if (image.Sprite is { RendererHandle: RL.Texture2D texture } sprite)
            {
                item.Texture = texture;
                var source = new RL.Rectangle(0, 0, texture.Width, texture.Height);
                if (sprite.Slice != default)
                {
                    // Only the destination is cut for a nine-slice; the whole source stays, so the
                    // borders keep their size as the middle shrinks.
                    item.Kind = Kind.Patch;
                    item.Patch = new RL.NPatchInfo
                    {
                        Source = source,
                        Left = sprite.Slice.Left, Top = sprite.Slice.Top, Right = sprite.Slice.Right, Bottom = sprite.Slice.Bottom,
                        Layout = RL.NPatchLayout.NinePatch,
                    };
                    Patches++;
                }
                else
                {
                    item.Kind = Kind.Texture;
                    // The source is cut by the same share as the destination, so a partial fill
                    // reveals the picture instead of squeezing it.
                    source = Cut(source, image.FillMethod, fill);
                    // A negative source width or height makes raylib draw the texture mirrored.
                    if (image.Node.LossyScale.X < 0) source.Width = -source.Width;
                    if (image.Node.LossyScale.Y < 0) source.Height = -source.Height;
                    item.Source = source;
                }
            }
            else
            {
                Rects++;
            }
            mItems.Add(item);
        }

        private void AddText(Text text, FontAtlas font, Vector2 at, float sx, float sy)
        {
            if (string.IsNullOrEmpty(text.Value) || text.FontSize <= 0) return;
            float size = text.FontSize;
            // Measured in the text's own units before scaling, so line breaks do not change with
            // the window size.
            var lines = TextLayout.Lines(text.Value, text.Wrap, text.Node.Size.X, r => font.Advance(r, size));
            float lineHeight = size * 1.2f;
            // Centres the block of lines and each glyph row within its line. At size 20 with two
            // lines, the line height is 24 and top is -24 + 2 = -22, so the rows start at -22 and
            // 2.
            float top = -lines.Count * lineHeight / 2 + (lineHeight - size) / 2;
            float halfWidth = text.Node.Size.X / 2;
            var color = new RL.Color(text.Color.R, text.Color.G, text.Color.B, text.Color.A);
            RL.Color? shadow = text.ShadowColor is { } s ? new RL.Color(s.R, s.G, s.B, (byte)(s.A * text.Color.A / 255)) : null;
            // At least 1.5 units: size 20 would give 1.0 and is raised, size 40 gives 2.0.
            float shadowOffset = MathF.Max(1.5f, size * 0.05f);
            Texts++;
            for (int i = 0; i < lines.Count; i++)
            {
                // Runes rather than chars, so a surrogate pair becomes one codepoint, as the
                // drawing call needs.
                var codepoints = lines[i].EnumerateRunes().Select(r => r.Value).ToArray();
                // An empty line draws nothing but still takes up its height, because the position
                // comes from i.
                if (codepoints.Length == 0) continue;
                float width = TextLayout.Width(lines[i], r => font.Advance(r, size));
                // Offset from the centre of the box: a width of 60 in a box of 200 starts at -100,
                // 40 or -30 for left, right and centred.
                float x = text.Align switch
                {
                    TextAlign.Left => -halfWidth,
                    TextAlign.Right => halfWidth - width,
                    _ => -width / 2,
                };
                var position = at + new Vector2(x * sx, (top + i * lineHeight) * sy);
                Lines++;
                Glyphs += codepoints.Length * (shadow == null ? 1 : 2);
                // Added before the text itself, so that the shadow lies beneath it.
                if (shadow is { } sc)
                    mItems.Add(new Item { Kind = Kind.Text, Codepoints = codepoints, Dest = new RL.Rectangle(position + new Vector2(shadowOffset * sx, shadowOffset * sy), default), Size = size * sy, Tint = sc, Blend = RL.BlendMode.Alpha });
                mItems.Add(new Item { Kind = Kind.Text, Codepoints = codepoints, Dest = new RL.Rectangle(position, default), Size = size * sy, Tint = color, Blend = RL.BlendMode.Alpha });
            }
        }

        /// <summary>
        /// A vertical fill keeps the lower part, since y grows downwards here: height 100 at 0.25
        /// becomes y + 75 with height 25.
        /// </summary>
        private static RL.Rectangle Cut(RL.Rectangle r, FillMethod method, float fill) => method switch
        {
            FillMethod.Horizontal => r with { Width = r.Width * fill },
            FillMethod.Vertical => r with { Y = r.Y + r.Height * (1 - fill), Height = r.Height * fill },
            _ => r,
        };

        public unsafe void Draw()
        {
            RL.Raylib.ClearBackground(RaylibRenderer.Letterbox);
            RL.Raylib.BeginScissorMode((int)mScissor.X, (int)mScissor.Y, (int)mScissor.Width, (int)mScissor.Height);
            // Null differs from every mode, so the first item sets its own; after that the mode
            // changes only where two neighbours differ, because each switch breaks raylib's batch.
            RL.BlendMode? blend = null;
            bool shaded = false;
            foreach (var item in mItems)
            {
                // Texts take the atlas's shader, switched on and off between runs of texts, as the renderer does.
                bool text = item.Kind == Kind.Text && mTextShader != null;
                if (text != shaded)
                {
                    if (shaded) RL.Raylib.EndShaderMode();
                    else RL.Raylib.BeginShaderMode(mTextShader!.Value);
                    shaded = text;
                }
                if (item.Blend != blend)
                {
                    if (blend != null) RL.Raylib.EndBlendMode();
                    RL.Raylib.BeginBlendMode(item.Blend);
                    blend = item.Blend;
                }
                switch (item.Kind)
                {
                    case Kind.Rect:
                        RL.Raylib.DrawRectanglePro(item.Dest, item.Origin, item.Rotation, item.Tint);
                        break;
                    case Kind.Texture:
                        RL.Raylib.DrawTexturePro(item.Texture, item.Source, item.Dest, item.Origin, item.Rotation, item.Tint);
                        break;
                    case Kind.Patch:
                        RL.Raylib.DrawTextureNPatch(item.Texture, item.Patch, item.Dest, item.Origin, item.Rotation, item.Tint);
                        break;
                    case Kind.Text:
                        // The array is pinned because raylib reads it through a raw pointer during
                        // the call.
                        fixed (int* cp = item.Codepoints)
                            RL.Raylib.DrawTextCodepoints(mFont, cp, item.Codepoints!.Length, new Vector2(item.Dest.X, item.Dest.Y), item.Size, 0, item.Tint);
                        break;
                }
            }
            // Modes left open by the last item are closed here, so that they do not carry over
            // into the next frame.
            if (shaded) RL.Raylib.EndShaderMode();
            if (blend != null) RL.Raylib.EndBlendMode();
            RL.Raylib.EndScissorMode();
        }

        private enum Kind { Rect, Texture, Patch, Text }

        /// <summary>
        /// One shape for the four kinds, and Kind decides which fields count: a text uses
        /// Codepoints, Size and just the position of Dest, a nine-slice uses Patch in place of
        /// Source.
        /// </summary>
        private struct Item
        {
            public Kind Kind;
            public RL.Texture2D Texture;
            public RL.Rectangle Source, Dest;
            public RL.NPatchInfo Patch;
            public Vector2 Origin;
            public float Rotation, Size;
            public RL.Color Tint;
            public RL.BlendMode Blend;
            public int[]? Codepoints;
        }
    }
}
