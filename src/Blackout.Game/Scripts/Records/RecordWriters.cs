namespace Blackout.Game.Records;

/// <summary>
/// The wire form of each game record, one part beside each record (<c>MoveData.Wire.cs</c> ...). Ticks are left
/// out: the framework carries them in its own header. A player reference is the framework's own behaviour form.
/// </summary>
public static partial class RecordWriters
{
    /// <summary>Size of one <see cref="MoveData"/>: three floats.</summary>
    public const int MoveDataSize = 12;
}
