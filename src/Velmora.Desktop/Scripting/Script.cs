namespace Velmora.Desktop.Scripting;

/// <summary>A parsed script: every line checked before the first one runs.</summary>
public sealed record Script(IReadOnlyList<ScriptCommand> Commands);
