namespace Blackout.Engine.UI;

/// <summary>
/// Decides a character the user adds to an input field at <paramref name="index"/> of
/// <paramref name="text"/>: returns the character to insert (possibly another one), or '\0' to refuse it.
/// </summary>
public delegate char InputValidator(string text, int index, char addedChar);
