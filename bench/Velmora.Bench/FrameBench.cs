using System.Diagnostics;
using System.Numerics;
using Velmora.Game.Board;

namespace Velmora.Bench;

/// <summary>
/// Frame cost of the game screen in steady play: 34 blocks that cannot merge, a block in its slow
/// fall, every counter shown. Times each frame's update and counts the bytes it allocates.
/// The falling block is lifted back to the top between measured frames, before it lands.
/// </summary>
public static class FrameBench
{
    private const double GoalP99Micros = 50;
    private static readonly TimeSpan WarmupWall = TimeSpan.FromSeconds(3);

    public static int Run(string[] args)
    {
        int frames = Options.Int(args, "--frames", 20_000);
        int warmup = Options.Int(args, "--warmup", 5_000);
        var dir = Directory.CreateTempSubdirectory("velmora-frames-").FullName;
        try
        {
            using var game = new GameOnHost(dir, "Logging:Debug=false", "Ads:Enabled=false");
            var board = game.ToGameScreen();
            var falling = Fill(board);
            // A deliberately broken run: time stands still, nothing moves, and the run must fail.
            if (args.Contains("--frozen")) game.World.TimeStopped = true;
            var times = new double[frames];
            var bytes = new long[frames];
            int gcBefore = 0;
            // The warm-up also lasts some wall time: the runtime's tiered compiler recompiles hot methods
            // on a worker after a pause of its own, and its first pass over them allocates on the caller's
            // thread, which would count as the game's (a frame of 1,344 B near frame 10,000 otherwise).
            var warming = Stopwatch.StartNew();
            for (int w = 0; w < warmup || warming.Elapsed < WarmupWall; w++)
            {
                if (falling.Node.LocalPosition.Y < GamePanel.initY[^1] + 40) Lift(falling);
                game.Host.Step();
            }
            // The scene must have moved while measured: a falling block that stood still would make a still
            // frame cheaper than play.
            float top = falling.Node.LocalPosition.Y, lowest = top;
            for (int i = 0; i < frames; i++)
            {
                lowest = Math.Min(lowest, falling.Node.LocalPosition.Y);
                if (falling.Node.LocalPosition.Y < GamePanel.initY[^1] + 40) Lift(falling);
                if (i == 0) gcBefore = GC.CollectionCount(0);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                game.Host.Step();
                long t1 = Stopwatch.GetTimestamp();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                times[i] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
                bytes[i] = a1 - a0;
            }
            int gcs = GC.CollectionCount(0) - gcBefore;
            var broken = BoardInvariants.Check(board, falling);
            if (args.Contains("--slow"))
            {
                var slow = Enumerable.Range(0, frames).OrderByDescending(i => times[i]).Take(40).Order();
                Console.WriteLine("slowest frames: " + string.Join(" ", slow.Select(i => $"{i}:{times[i]:F0}")));
            }
            Array.Sort(times);
            double median = times[frames / 2], p99 = times[(int)(frames * 0.99)], max = times[^1];
            long allocating = bytes.Count(b => b > 0);
            double meanBytes = bytes.Average();
            Console.WriteLine($"frames {frames} (after a warm-up of {warming.Elapsed.TotalSeconds:F1} s, at least {warmup} frames), blocks {board.activeBlocks().Count()}, tweens {game.World.Tweens.Count}, routines {game.World.Routines.Count}");
            Console.WriteLine($"update per frame: median {median:F2} us, p99 {p99:F2} us (goal < {GoalP99Micros} us, ratio {p99 / GoalP99Micros:F2}), max {max:F1} us");
            Console.WriteLine($"allocated per frame: mean {meanBytes:F1} B, frames that allocate {allocating} of {frames}, gen0 collections {gcs}");
            if (allocating > 0)
            {
                Console.WriteLine("frames that allocate (frame: bytes): " + string.Join(" ", Enumerable.Range(0, frames).Where(i => bytes[i] > 0).Take(20).Select(i => $"{i}:{bytes[i]}")));
            }
            if (broken != null) Console.WriteLine("board broken: " + broken);
            bool fell = lowest < top - 1;
            Console.WriteLine(fell ? $"the falling block fell {top - lowest:F0} units while measured" : "the falling block did not move: nothing was measured");
            return p99 < GoalP99Micros && allocating == 0 && broken == null && fell ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>34 settled blocks with no equal neighbours; the falling block aims at the last free cell, in the middle column.</summary>
    internal static Block Fill(GamePanel board)
    {
        var falling = board.mCurrentShockBlock!;
        for (int c = 0; c < 5; c++)
            for (int r = 0; r < 7; r++)
                if (c != 2 || r < 6) board.putBlock(c, r, 2 << ((c + 2 * r) % 5));
        falling.mNum = 1024;
        falling.setUI();
        falling.row = 6;
        Lift(falling);
        return falling;
    }

    internal static void Lift(Block falling)
    {
        falling.Node.LocalPosition = new Vector3(GamePanel.initX[2], GamePanel.initY[^1] + 180, 0);
        falling.moveToTarget();
    }
}
