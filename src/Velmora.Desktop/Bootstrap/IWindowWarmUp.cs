namespace Velmora.Desktop.Bootstrap;

/// <summary>
/// A bootstrap with work to do while a window opens, before the settings are known and beside
/// them: readying what painting the first frame needs. Never called headless.
/// </summary>
public interface IWindowWarmUp
{
    /// <summary>Runs on a worker of its own; it must not touch the world, and nothing waits for it.</summary>
    void WarmUp();
}
