using System.Text.RegularExpressions;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>
/// docs/ARCHITECTURE.md names files and types of the tree; these tests hold it to the tree, so a
/// rename or a removal that leaves the document behind fails here. The document's own first section
/// gives the conventions the checker reads.
/// </summary>
public sealed class ArchitectureDocumentTests
{
    private static readonly Lazy<DocumentNames> Names = new(() => new DocumentNames(ExecutableRunner.RepoRoot));

    [Fact]
    public void Every_path_type_and_member_the_architecture_cites_is_in_the_tree()
    {
        string doc = File.ReadAllText(Path.Combine(ExecutableRunner.RepoRoot, "docs", "ARCHITECTURE.md"));
        var problems = Names.Value.Problems(doc, out int paths, out int types);
        Assert.True(problems.Count == 0, "docs/ARCHITECTURE.md cites what the tree does not have:\n" + string.Join("\n", problems));
        // The document cites well over a hundred of each: finding only a few would mean the
        // extraction itself broke and the check above passed on nothing.
        Assert.True(paths >= 50, $"only {paths} paths were found in the document");
        Assert.True(types >= 50, $"only {types} type names were found in the document");
    }

    [Theory]
    [InlineData("`src/Dunmorrow.Engine/Core/EngineHost.cs` and `tests/Dunmorrow.Game.Tests/` and `.ci/run`", 0)]
    [InlineData("`core/QuitSave.cs`, `content/scenes/` and `Dunmorrow.sln`", 0)]
    [InlineData("`EngineHost`, `EngineHost.RunFrame`, `RemoteValue<T>.Range`, `GrenadeManager.GrenadeType`", 0)]
    [InlineData("`Dunmorrow.Engine`, `--seed`, `DUNMORROW_DEV_PLAY`, `{\"error\": text}`, `maxLinearVelocity`", 0)]
    [InlineData("`src/Dunmorrow.Engine/Core/NoSuchEngineFile.cs`", 1)]
    [InlineData("`core/NoSuchGameFile.cs`", 1)]
    [InlineData("`NoSuchRootFile.sln`", 1)]
    [InlineData("`NoSuchTypeInTheTree`", 1)]
    [InlineData("`EngineHost.NoSuchMemberAnywhere`", 1)]
    [InlineData("`GrenadeManager.GrenadeType.NoSuchWeaponKind`", 1)]
    [InlineData("`Dunmorrow.NoSuchProject`", 1)]
    [InlineData("```\n`NoSuchTypeInACodeBlock`\n```\nthen `NoSuchTypeAfterIt`", 1)]
    public void The_checker_passes_what_exists_and_names_each_name_that_does_not(string text, int expected)
    {
        var problems = Names.Value.Problems(text, out _, out _);
        Assert.True(problems.Count == expected, $"{problems.Count} problems, {expected} expected:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_readme_links_the_architecture()
    {
        string readme = File.ReadAllText(Path.Combine(ExecutableRunner.RepoRoot, "README.md"));
        Assert.Contains("](docs/ARCHITECTURE.md)", readme, StringComparison.Ordinal);
    }
}

/// <summary>
/// Reads names in backticks the way docs/ARCHITECTURE.md writes them: a path relative to the
/// repository (src/, tests/, bench/, docs/, .ci/, or a file at the top), a path relative to the game
/// project (starting with one of its folders), an assembly or namespace ("Dunmorrow.X"), or a type
/// (a name with a capital first letter and a small letter in it, generic arguments allowed) followed
/// by members ("Type.Member"). Everything else in backticks (options, variables, code) is not a name.
/// Code blocks are skipped.
/// </summary>
internal sealed class DocumentNames
{
    private static readonly string[] RootFolders = ["src/", "tests/", "bench/", "docs/", ".ci/"];
    private static readonly string[] GameFolders = ["core/", "world/", "weapons/", "enemies/", "waves/", "economy/", "ui/", "online/", "content/"];
    private static readonly Regex Span = new("`([^`\n]+)`", RegexOptions.Compiled);
    private static readonly Regex RootFile = new(@"^\.?[\w.-]+\.(sln|props|md|editorconfig|gitignore)$|^\.editorconfig$|^\.gitignore$", RegexOptions.Compiled);
    private static readonly Regex Assembly = new(@"^Dunmorrow(\.[A-Z]\w*)*$", RegexOptions.Compiled);
    private static readonly Regex TypeName = new(@"^(?<type>[A-Z]\w*)(<[^<>]*>)?(?<members>(\.[A-Za-z_]\w*)*)(\(\))?$", RegexOptions.Compiled);
    private static readonly Regex Declaration = new(
        @"^\s*(\[[^\]]*\]\s*)*((public|internal|private|protected|static|sealed|abstract|partial|readonly|unsafe|file|new|ref)\s+)*(record\s+struct|record\s+class|class|struct|record|interface|enum)\s+(?<name>\w+)",
        RegexOptions.Compiled | RegexOptions.Multiline);

    private static readonly Regex Namespace = new(@"^\s*namespace\s+(?<name>[\w.]+)", RegexOptions.Compiled | RegexOptions.Multiline);

    private readonly string root;
    private readonly HashSet<string> namespaces = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> declaredIn = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    public DocumentNames(string root)
    {
        this.root = root;
        foreach (var top in new[] { "src", "tests", "bench" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, top), "*.cs", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
                if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal)) continue;
                string text = File.ReadAllText(file);
                texts[relative] = text;
                foreach (Match m in Namespace.Matches(text)) namespaces.Add(m.Groups["name"].Value);
                foreach (Match m in Declaration.Matches(text))
                {
                    string name = m.Groups["name"].Value;
                    if (!declaredIn.TryGetValue(name, out var files)) declaredIn[name] = files = new List<string>();
                    if (!files.Contains(relative)) files.Add(relative);
                }
            }
        }
    }

    /// <summary>What the text cites that the tree does not have, one line each.</summary>
    public List<string> Problems(string markdown, out int paths, out int types)
    {
        var problems = new List<string>();
        paths = 0;
        types = 0;
        bool inCode = false;
        foreach (var line in markdown.Split('\n'))
        {
            if (line.TrimStart().StartsWith("```", StringComparison.Ordinal))
            {
                inCode = !inCode;
                continue;
            }
            if (inCode) continue;
            foreach (Match m in Span.Matches(line))
            {
                string name = m.Groups[1].Value.Trim();
                if (Check(name, ref paths, ref types) is { } problem) problems.Add(problem);
            }
        }
        return problems;
    }

    private string? Check(string name, ref int paths, ref int types)
    {
        if (RootFolders.Any(p => name.StartsWith(p, StringComparison.Ordinal)))
        {
            paths++;
            return Exists(Path.Combine(root, name)) ? null : $"no file or folder {name}";
        }
        if (GameFolders.Any(p => name.StartsWith(p, StringComparison.Ordinal)))
        {
            paths++;
            return Exists(Path.Combine(root, "src", "Dunmorrow.Game", name)) ? null : $"no file or folder src/Dunmorrow.Game/{name}";
        }
        if (RootFile.IsMatch(name))
        {
            paths++;
            return Exists(Path.Combine(root, name)) ? null : $"no file {name} at the top of the repository";
        }
        if (Assembly.IsMatch(name))
        {
            bool project = new[] { "src", "tests", "bench" }.Any(top => Directory.Exists(Path.Combine(root, top, name)));
            return project || namespaces.Contains(name) ? null : $"no project or namespace {name}";
        }
        var type = TypeName.Match(name);
        if (!type.Success || !name.Any(char.IsLower)) return null;
        types++;
        string typeName = type.Groups["type"].Value;
        if (!declaredIn.TryGetValue(typeName, out var files)) return $"no type {typeName} is declared (cited as {name})";
        var scope = new List<string>(files);
        foreach (var member in type.Groups["members"].Value.Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            var word = new Regex(@"\b" + Regex.Escape(member) + @"\b");
            if (!scope.Any(f => word.IsMatch(texts[f]))) return $"{member} is not a member of {typeName} (cited as {name})";
            // A nested type: what comes after it is looked for where it is declared, too.
            if (declaredIn.TryGetValue(member, out var nested)) scope.AddRange(nested);
        }
        return null;
    }

    private static bool Exists(string path)
    {
        string trimmed = path.TrimEnd('/');
        return File.Exists(trimmed) || Directory.Exists(trimmed);
    }
}
