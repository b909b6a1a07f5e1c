namespace Velmora.Engine.Storage;

/// <summary>
/// What opening the store found in the preference journal.
/// <see cref="Records"/>: records applied over the store file. <see cref="TornBytes"/>: the length of
/// an unfinished last record, dropped (a write cut short; that frame never ended). <see cref="Dropped"/>:
/// whole records dropped because one before them was damaged — a loss, reported as a load problem.
/// <see cref="Stale"/>: the journal continues another store file (the file was replaced after it, or
/// edited by hand), so none of it was applied.
/// </summary>
public readonly record struct JournalReplay(int Records, int TornBytes, int Dropped, bool Stale);
