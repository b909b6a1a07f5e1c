using System.Globalization;

namespace Velmora.Desktop.Autoplay;

/// <summary>What an autoplay run counts, and the one JSON line it ends with.</summary>
public sealed class AutoplayTally
{
    /// <summary>Games ended by a loss.</summary>
    public int Games;

    /// <summary>Blocks handed out to the board.</summary>
    public int Turns;

    public int Merges;
    public int Wins;

    /// <summary>The largest number seen on the board.</summary>
    public int Highest;

    /// <summary>Points earned over the games that ended.</summary>
    public long ScoreOfGames;

    public int Tools;
    public int Drags;
    public int DragsMissed;
    public int Continues;
    public int Packets;
    public int Adverts;

    /// <summary>Game seconds of the games: from the first block handed out to the end.</summary>
    public double SimSeconds;
    public double AllocatedMegabytes;
    public int Collections;
    public double WorkingSetMegabytes;

    /// <summary>Wall seconds of the games: from the first block handed out to the end.</summary>
    public double WallSeconds;

    /// <summary>Wall seconds from the start to the first block handed out: the server's start, the loading screen, the agreement.</summary>
    public double FirstTurnWallSeconds;

    /// <summary>Wall seconds of the whole run: the start and the games.</summary>
    public double TotalWallSeconds;

    /// <summary>Wall seconds from the process's own start (the runtime's start included) to the end.</summary>
    public double ProcessWallSeconds;

    /// <summary>The update time of every frame from the first turn on (headless runs).</summary>
    public FrameTimes Frames { get; } = new();

    /// <summary>Bytes the main thread allocated per turn, for each hundred games in turn (the last block may be shorter).</summary>
    public List<double> BytesPerTurnByHundredGames { get; } = [];

    /// <summary>Bytes the main thread allocated per turn over all the games.</summary>
    public double BytesPerTurn;

    public double MeanScore => Games == 0 ? 0 : (double)ScoreOfGames / Games;

    public double TurnsPerSecond => WallSeconds <= 0 ? 0 : Turns / WallSeconds;

    public string ToJson()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Create(c,
            $"{{\"games\":{Games},\"turns\":{Turns},\"merges\":{Merges},\"wins\":{Wins},\"highest\":{Highest}," +
            $"\"meanScore\":{MeanScore:0.##},\"simSeconds\":{SimSeconds:0.###},\"wallSeconds\":{WallSeconds:0.###},\"firstTurnWallSeconds\":{FirstTurnWallSeconds:0.###},\"totalWallSeconds\":{TotalWallSeconds:0.###}," +
            $"\"turnsPerSecond\":{TurnsPerSecond:0.#},\"tools\":{Tools},\"drags\":{Drags},\"dragsMissed\":{DragsMissed},\"continues\":{Continues},\"packets\":{Packets},\"adverts\":{Adverts},\"allocatedMB\":{AllocatedMegabytes:0.#},\"gen0\":{Collections},\"workingSetMB\":{WorkingSetMegabytes:0.#}," +
            $"\"processWallSeconds\":{ProcessWallSeconds:0.###},\"frames\":{Frames.Count},\"frameP50Us\":{Frames.Percentile(0.5)},\"frameP99Us\":{Frames.Percentile(0.99)},\"frameP999Us\":{Frames.Percentile(0.999)},\"frameMaxUs\":{Frames.MaxMicroseconds:0}," +
            $"\"framesOver50Us\":{Frames.Over(50)},\"bytesPerTurn\":{BytesPerTurn:0},\"bytesPerTurnByHundredGames\":[{string.Join(",", BytesPerTurnByHundredGames.Select(b => b.ToString("0", c)))}]}}");
    }
}
