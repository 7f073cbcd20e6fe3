namespace Blackout.Engine.Services;

/// <summary>The language of the user's system, as far as the game tells languages apart.</summary>
public enum SystemLanguage
{
    /// <summary>None of the others, or not known.</summary>
    Unknown,

    /// <summary>English.</summary>
    English,

    /// <summary>Russian.</summary>
    Russian,

    /// <summary>Spanish.</summary>
    Spanish,

    /// <summary>French.</summary>
    French,

    /// <summary>Portuguese.</summary>
    Portuguese,

    /// <summary>Turkish.</summary>
    Turkish,

    /// <summary>German.</summary>
    German,

    /// <summary>Italian.</summary>
    Italian,

    /// <summary>Polish.</summary>
    Polish,

    /// <summary>Ukrainian.</summary>
    Ukrainian,

    /// <summary>Chinese.</summary>
    Chinese,

    /// <summary>Japanese.</summary>
    Japanese,

    /// <summary>Korean.</summary>
    Korean,
}
