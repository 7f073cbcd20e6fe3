namespace Blackout.Game.Records;

/// <summary>Readers of the forms <see cref="RecordWriters"/> writes, one part beside each record; every record comes back with tick 0.</summary>
public static partial class RecordReaders;
