namespace Velmora.Engine.Core;

/// <summary>The platform log: information, warning and error channels.</summary>
public interface ILog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}

/// <summary>Writes information and warnings to standard output and errors to standard error.</summary>
public sealed class ConsoleLog : ILog
{
    public void Info(string message) => Console.Out.WriteLine(message);
    public void Warning(string message) => Console.Out.WriteLine("warning: " + message);
    public void Error(string message) => Console.Error.WriteLine("error: " + message);
}

/// <summary>Keeps every line in memory; tests read what was logged.</summary>
public sealed class MemoryLog : ILog
{
    private readonly object mLock = new();
    private readonly List<(string Channel, string Message)> mLines = new();

    public IReadOnlyList<(string Channel, string Message)> Lines
    {
        get { lock (mLock) return mLines.ToArray(); }
    }

    public IEnumerable<string> Infos => Lines.Where(l => l.Channel == "info").Select(l => l.Message);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Channel == "warning").Select(l => l.Message);
    public IEnumerable<string> Errors => Lines.Where(l => l.Channel == "error").Select(l => l.Message);

    public void Info(string message) { lock (mLock) mLines.Add(("info", message)); }
    public void Warning(string message) { lock (mLock) mLines.Add(("warning", message)); }
    public void Error(string message) { lock (mLock) mLines.Add(("error", message)); }
    public void Clear() { lock (mLock) mLines.Clear(); }
}
