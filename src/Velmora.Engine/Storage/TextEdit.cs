namespace Velmora.Engine.Storage;

/// <summary>One splice of a text with the characters it inserts, as a journal record carries it.</summary>
internal readonly record struct TextEdit(TextSplice At, string Inserted);
