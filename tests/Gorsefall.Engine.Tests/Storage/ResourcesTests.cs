/*
 * Tests loading of typed JSON and plain text from a content folder. Each test gets its own
 * temporary folder, which the constructor creates and assigns to the static Resources.Root, and
 * which Dispose deletes. Tests write small files there and load them back by path without
 * extension, checking polymorphic types, error messages, folder order and refused paths.
 */
using Gorsefall.Engine.Storage;

namespace Gorsefall.Engine.Tests.Storage;

public sealed class ResourcesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gorsefall-content-" + Guid.NewGuid().ToString("N"));

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Relics", "Rare"));
        Resources.Root = _root;
        // With no name given, the "$type" value is the type's own name, "DamageEffect"; HealEffect
        // is registered under the shorter "Heal" instead.
        Resources.RegisterDerivedType<Effect, DamageEffect>();
        Resources.RegisterDerivedType<Effect, HealEffect>("Heal");
    }

    public void Dispose()
    {
        Resources.Root = null!;
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The path is relative to the temporary root and its folder must exist already; the
    /// constructor makes just Relics and Relics/Rare.
    /// </summary>
    private void Write(string path, string text) => File.WriteAllText(Path.Combine(_root, path), text);

    public enum Rarity { Common, Epic }

    /// <summary>
    /// Being abstract, it cannot be created itself, so each list element needs a "$type" that names
    /// a registered derived type.
    /// </summary>
    public abstract class Effect
    {
        public int Order;
    }

    public sealed class DamageEffect : Effect
    {
        public float Amount;
    }

    public sealed class HealEffect : Effect
    {
        public int Health;
    }

    public sealed class Relic
    {
        public string ID = "";
        public Rarity Rarity;
        public List<Effect> Effects = [];
    }

    [Fact]
    public void Json_is_read_by_path_with_type_discriminators_anywhere_in_the_object()
    {
        // The text packs in what the reader must tolerate: a comment, "id" for the field ID, an
        // enum given by name, a trailing comma, and a "$type" that follows another member.
        Write("Relic.json", """
            // authored by hand
            { "id": "Thorns", "Rarity": "Epic",
              "Effects": [ { "Order": 1, "$type": "DamageEffect", "Amount": 2.5 }, { "$type": "Heal", "Health": 3 }, ] }
            """);

        var relic = Resources.Load<Relic>("Relic")!;

        Assert.Equal(("Thorns", Rarity.Epic), (relic.ID, relic.Rarity));
        var damage = Assert.IsType<DamageEffect>(relic.Effects[0]);
        Assert.Equal((1, 2.5f), (damage.Order, damage.Amount));
        Assert.Equal(3, Assert.IsType<HealEffect>(relic.Effects[1]).Health);
        // A second load of the same path returns the same instance, so a change made to a loaded
        // object is seen by later callers.
        Assert.Same(relic, Resources.Load<Relic>("Relic"));
    }

    /// <summary>
    /// In turn: a type name that was not registered, text where the int Order is expected, and an
    /// enum name that does not exist. The second case shows that the message carries the index of
    /// the list element.
    /// </summary>
    [Theory]
    [InlineData("""{ "Effects": [ { "$type": "System.IO.FileInfo" } ] }""", "System.IO.FileInfo")]
    [InlineData("""{ "Effects": [ { "Order": "x", "$type": "Heal" } ] }""", "Effects[0]")]
    [InlineData("""{ "Rarity": "Mythic" }""", "Rarity")]
    public void A_bad_file_fails_naming_the_file_and_the_field(string json, string expected)
    {
        Write("Bad.json", json);
        var e = Assert.Throws<ResourceException>(() => Resources.Load<Relic>("Bad"));
        Assert.Contains("content/Bad.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Load_all_reads_a_folder_and_its_subfolders_in_path_order()
    {
        // Written as b before a, so creation order cannot pass for the expected path order.
        Write("Relics/b.json", """{ "ID": "b" }""");
        Write("Relics/a.json", """{ "ID": "a" }""");
        Write("Relics/Rare/c.json", """{ "ID": "c" }""");
        Write("Relics/notes.txt", "not content");

        // Ordinal path order: "Relics/Rare/c" sorts before "Relics/a".
        Assert.Equal(["c", "a", "b"], Resources.LoadAll<Relic>("Relics").Select(r => r.ID));
        // A folder that does not exist gives an empty result, not an exception.
        Assert.Empty(Resources.LoadAll<Relic>("Nowhere"));
    }

    [Fact]
    public void Text_loads_with_or_without_extension_and_a_missing_resource_is_null()
    {
        Write("generic_names.txt", "Ada\nBo");
        Assert.Equal("Ada\nBo", Resources.LoadText("generic_names"));
        Assert.Equal("Ada\nBo", Resources.LoadText("generic_names.txt"));
        Assert.Null(Resources.LoadText("missing"));
        Assert.Null(Resources.Load<Relic>("missing"));
        Assert.Throws<ResourceException>(() => Resources.LoadRequired<Relic>("missing"));
    }

    /// <summary>
    /// The second case begins inside the root but climbs out: "SFX/.." returns to the root and the
    /// next ".." leaves it. A path that is merely missing gives null, so the exception shows that
    /// the path itself was refused.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("SFX/../../secret")]
    [InlineData("/etc/passwd")]
    public void A_path_that_leaves_the_content_folder_is_refused(string path)
    {
        Assert.Throws<ResourceException>(() => Resources.LoadText(path));
    }
}
