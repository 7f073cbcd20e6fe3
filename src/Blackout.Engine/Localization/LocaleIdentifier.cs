namespace Blackout.Engine.Localization;

/// <summary>Names a locale by its code, such as "en" or "ru"; two identifiers are equal when their codes are (ordinal).</summary>
public readonly record struct LocaleIdentifier
{
    /// <summary>An identifier from a code.</summary>
    public LocaleIdentifier(string code) => Code = code ?? throw new ArgumentNullException(nameof(code));

    /// <summary>The code.</summary>
    public string Code { get; }

    /// <inheritdoc />
    public override string ToString() => Code;
}
