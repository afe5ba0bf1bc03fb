/*
 * Enforces the layering by reading the game's source as text and matching type names with regular
 * expressions. Files lists a layer's sources, Code strips them, Types collects the names a layer
 * declares, and Uses reports which files name a type of a forbidden layer. A layer test passes
 * when that report is empty, and otherwise Describe turns it into the failure message. The engine
 * is checked through its assembly references instead. The last two tests check the checker itself,
 * since a search that finds nothing would let the layer tests pass.
 */
using System.Text.RegularExpressions;

namespace Gorsefall.Tests.Architecture;

/// <summary>
/// Which layer may use which: the engine knows no game; the battle model knows neither the run nor the screens;
/// the battle run knows no screen; the foundation knows no layer above it. A use is a type of the other layer named in code (comments,
/// strings and using lines aside; a name a file declares as its own member does not count).
/// </summary>
public sealed partial class LayerTests
{
    private static readonly string Source = FindSource();

    private static string FindSource()
    {
        // Climbs from the test output folder to the one holding Gorsefall.slnx, so the tests must
        // run from somewhere below the solution, with the sources present.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Gorsefall.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "src", "Gorsefall");
    }

    /// <summary>
    /// Captures the name after the keyword, so "record struct Foo" gives Foo. Names must start with
    /// a capital letter.
    /// </summary>
    [GeneratedRegex(@"\b(?:class|interface|struct|enum|record(?:\s+struct|\s+class)?)\s+([A-Z]\w*)")]
    private static partial Regex Declaration();

    /// <summary>
    /// The lookbehind skips names after a dot, so StageData.TutorialStageCount yields StageData
    /// alone. The lookahead wants something that follows a type: generic brackets, an array, a
    /// question mark, a member access, a variable name, a closing bracket, a comma or a call. It
    /// consumes nothing, so Func&lt;StageData?&gt; yields both names.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.])([A-Z]\w*)(?=\s*(?:<|\[\]|\?|\.|\s+[a-z_@]\w*|\s*[>,)]|\())")]
    private static partial Regex TypeUse();

    /// <summary>
    /// A capitalised name before =&gt;, an opening brace, a semicolon or a single =. The last
    /// alternative leaves out ==, which is a comparison and not a declaration.
    /// </summary>
    [GeneratedRegex(@"\b([A-Z]\w*)\s*(?:=>|\{|;|=[^=>])")]
    private static partial Regex MemberDeclaration();

    /// <summary>
    /// A layer folder that does not exist counts as empty. Build output under obj and bin is left
    /// out, as it is not layer source.
    /// </summary>
    private static IEnumerable<string> Files(string layer) =>
        !Directory.Exists(Path.Combine(Source, layer)) ? [] :
        Directory.EnumerateFiles(Path.Combine(Source, layer), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                        && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal));

    private static string Code(string file) => Strip(File.ReadAllText(file));

    private static string Strip(string text)
    {
        // Singleline lets a block comment span lines. The line-comment pattern below goes without
        // it, so it stops at the line's end.
        text = Regex.Replace(text, @"/\*.*?\*/", "", RegexOptions.Singleline);
        text = Regex.Replace(text, @"//.*", "");
        // Strings shrink to an empty pair of quotes, so a type named in a message is not taken for
        // a use.
        text = Regex.Replace(text, @"@?\$?""(?:\\.|[^""\\])*""", "\"\"");
        // Removes aliases too: "using StageData = Savables.StageData;" leaves nothing to match.
        return Regex.Replace(text, @"^\s*using [^;]+;", "", RegexOptions.Multiline);
    }

    private static HashSet<string> Types(params string[] layers) =>
        layers.SelectMany(Files).SelectMany(f => Declaration().Matches(Code(f)).Select(m => m.Groups[1].Value)).ToHashSet();

    /// <summary>Files of <paramref name="layer"/> (relative paths) with the types of the other layers they use.</summary>
    private static Dictionary<string, List<string>> Uses(string layer, params string[] forbidden)
    {
        var own = Types(layer);
        var others = Types(forbidden);
        // A bare name cannot show which layer is meant, so a name declared in both counts as the
        // layer's own.
        others.ExceptWith(own);
        var found = new Dictionary<string, List<string>>();
        foreach (var file in Files(layer))
        {
            var used = UsedTypes(Code(file), others);
            // Files without a finding stay out, so an empty dictionary means no use was found.
            // Forward slashes keep the messages alike on every platform.
            if (used.Count > 0) found[Path.GetRelativePath(Path.Combine(Source, layer), file).Replace('\\', '/')] = used;
        }
        return found;
    }

    /// <summary>The names of <paramref name="others"/> that stripped code uses as types, in order.</summary>
    private static List<string> UsedTypes(string code, HashSet<string> others)
    {
        // The exemption covers the whole file: once a name is declared as a member there, none of
        // its occurrences in that file are reported.
        var members = MemberDeclaration().Matches(code).Select(m => m.Groups[1].Value).ToHashSet();
        return TypeUse().Matches(code).Select(m => m.Groups[1].Value)
            .Where(n => others.Contains(n) && !members.Contains(n)).Distinct().Order(StringComparer.Ordinal).ToList();
    }

    private static string Describe(Dictionary<string, List<string>> uses) =>
        string.Join("; ", uses.Select(u => u.Key + ": " + string.Join(", ", u.Value)));

    [Fact]
    public void The_engine_references_no_game_assembly()
    {
        // Lists the references recorded in the compiled assembly. The C# compiler leaves out
        // references no code uses, so this sees real use and not project settings.
        var references = typeof(Gorsefall.Engine.Hosting.GameHost).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain("Gorsefall", references);
    }

    [Fact]
    public void The_battle_model_uses_neither_the_run_nor_the_screens()
    {
        var uses = Uses("battle/model", "battle/run", "ui", "menus", "scenes");
        Assert.True(uses.Count == 0, Describe(uses));
    }

    [Fact]
    public void The_battle_run_drives_the_screens_only_through_its_own_contracts()
    {
        // An interface declared under battle/run is that layer's own type, so screens can
        // implement it and the run can call it without being reported here.
        var uses = Uses("battle/run", "ui", "menus", "scenes");
        Assert.True(uses.Count == 0, Describe(uses));
    }

    [Fact]
    public void The_foundation_uses_no_layer_above_it()
    {
        // The check covers just the folders named here, so a new layer above the foundation has to
        // be added to this list.
        var uses = Uses("foundation", "progression", "battle/model", "battle/run", "ui", "menus", "scenes");
        Assert.True(uses.Count == 0, Describe(uses));
    }

    [Theory]
    [InlineData("var data = Records.Get<StageData>();", "StageData")]
    [InlineData("StageData? stages = null;", "StageData")]
    [InlineData("public Func<StageData?> Stages { get; set; }", "StageData")]
    [InlineData("x = StageData.TutorialStageCount;", "StageData")]
    [InlineData("// reads the StageData record", "")]
    [InlineData("Log.Info(\"StageData missing\");", "")]
    [InlineData("using StageData = Savables.StageData;", "")]
    [InlineData("public int StageData => 3;", "")]
    public void The_checker_sees_a_type_used_in_code_and_nothing_else(string code, string expected)
    {
        // Runs the same strip and match as the layer tests on one line of code. No finding joins
        // to an empty string.
        var used = UsedTypes(Strip(code), ["StageData"]);
        Assert.Equal(expected, string.Join(",", used));
    }

    [Fact]
    public void The_checker_reads_the_declarations_of_the_layers()
    {
        // Known types must be found in their own layer and missing from another, which proves that
        // the paths and the declaration pattern still work.
        var file = Path.Combine(Source, "battle", "model", "Contracts", "IBoardUnit.cs");
        Assert.Contains("IBoardUnit", Declaration().Matches(Code(file)).Select(m => m.Groups[1].Value));
        Assert.Contains("SaveLoadManager", Types("progression"));
        Assert.DoesNotContain("SaveLoadManager", Types("foundation"));
    }
}
