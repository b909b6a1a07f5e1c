namespace Velmora.Desktop.Hosting;

/// <summary>
/// Tells a headless run whether game time should stand still while a routine waits for real work
/// (a web request, the server's start). Scripts want that, so that their waits mean the same on any
/// machine; a bot in play does not, since nothing it does waits for the server's answers.
/// </summary>
public interface IPendingWorkPolicy
{
    bool HaltsForPendingWork { get; }
}
