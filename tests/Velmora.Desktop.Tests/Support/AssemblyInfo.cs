namespace Velmora.Desktop.Tests.Support;

/// <summary>
/// Tests that hold something of the whole process or machine run one at a time, after the rest:
/// the display and Raylib's native state (the window tests), and the process's environment
/// variables (the settings tests set some). Every other test runs beside the others: each makes
/// its own world.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
