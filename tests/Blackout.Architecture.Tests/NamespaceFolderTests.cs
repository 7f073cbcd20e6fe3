/*
 * Each row pairs a path with the namespace its files start from. The test collects the C# files
 * there, reads the namespace each one declares and compares it with the one built from its
 * subfolders. It works on source text, so it needs the repository around the test binaries;
 * FindRoot looks for it upwards from their folder.
 */
using System.Text.RegularExpressions;

namespace Blackout.Architecture.Tests;

/// <summary>
/// The build checks that namespaces follow folders (IDE0130), except in the folders .editorconfig exempts;
/// each exempt folder keeps a rule of its own: its files are in the given namespace plus their subfolders.
/// </summary>
public sealed partial class NamespaceFolderTests
{
    [Theory]
    [InlineData("src/Blackout.Engine/Core", "Blackout.Engine")]
    [InlineData("src/Blackout.Engine/Diagnostics", "Blackout.Engine")]
    [InlineData("src/Blackout.Engine/Mathematics/MathUtil.cs", "Blackout.Engine")]
    [InlineData("src/Blackout.Game/Scripts", "Blackout.Game")]
    [InlineData("src/Blackout.Game/_/InputWindow/Scripts", "Blackout.Game.InputWindow")]
    [InlineData("src/Blackout.Game/Sprites/Meadow", "Blackout.Game.PromoSprites.Meadow")]
    public void ExemptFoldersKeepTheirOwnRule(string path, string root)
    {
        var full = Path.Combine(RepositoryRoot, path);
        // A row may name a single file instead of a folder.
        var files = File.Exists(full) ? [full] : Directory.GetFiles(full, "*.cs", SearchOption.AllDirectories);
        // Without this, a folder with no C# files would pass unchecked.
        Assert.NotEmpty(files);
        var wrong = files
            .Select(file => (File: Path.GetRelativePath(RepositoryRoot, file), Declared: DeclaredNamespace(file), Expected: Expected(full, file, root)))
            .Where(f => f.Declared != f.Expected)
            .Select(f => $"{f.File}: {f.Declared}, expected {f.Expected}");
        Assert.Empty(wrong);
    }

    private static string Expected(string root, string file, string rootNamespace)
    {
        if (File.Exists(root)) return rootNamespace;
        // A file directly in the folder has the relative path ".", which must not become a name
        // part. Under Core, Core/A.cs expects Blackout.Engine and Core/Pool/A.cs expects
        // Blackout.Engine.Pool.
        var folders = Path.GetRelativePath(root, Path.GetDirectoryName(file)!).Split(Path.DirectorySeparatorChar).Where(f => f != ".");
        return string.Join('.', [rootNamespace, .. folders]);
    }

    /// <summary>
    /// Null when no file-scoped namespace is found; it matches no expected name, so the file is
    /// reported.
    /// </summary>
    private static string? DeclaredNamespace(string file) => NamespaceLine().Match(File.ReadAllText(file)) is { Success: true } m ? m.Groups[1].Value : null;

    /// <summary>
    /// Multiline lets ^ match at any line start, since using lines may come first.
    /// </summary>
    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    private static string RepositoryRoot { get; } = FindRoot();

    private static string FindRoot()
    {
        // Parent is null above the drive's root, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Blackout.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("No Blackout.slnx above " + AppContext.BaseDirectory);
    }
}
