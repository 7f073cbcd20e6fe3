namespace Blackout.Engine.Localization;

/// <summary>One language the game offers. Its <see cref="Name"/> is its code ("ru" for Russian), which game code compares against.</summary>
public sealed class Locale
{
    internal Locale(LocaleIdentifier identifier, IReadOnlyDictionary<string, string> table)
    {
        Identifier = identifier;
        Table = table;
    }

    /// <summary>The locale's identifier.</summary>
    public LocaleIdentifier Identifier { get; }

    /// <summary>The locale's name: its code.</summary>
    public string Name => Identifier.Code;

    /// <summary>The locale's texts by key.</summary>
    public IReadOnlyDictionary<string, string> Table { get; }

    /// <inheritdoc />
    public override string ToString() => Name;
}
