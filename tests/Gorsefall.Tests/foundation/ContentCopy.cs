/*
 * Redirects both content roots to a temporary copy and puts them back on `Dispose`, so a test can
 * damage files without touching the real ones. The roots are static state, so copies that overlap
 * must be disposed in reverse order of creation.
 */
using Gameplay;
using Gorsefall.Engine.Storage;
using Savables;
using UI;

namespace Gorsefall.Tests.Foundation;

/// <summary>A temporary copy of the content folder that the loaders read while it lives; a test damages one file in it.</summary>
internal sealed class ContentCopy : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these keep the roots as they were
    /// before the redirect.
    /// </summary>
    private readonly string _resources = Resources.Root;
    private readonly string _files = ContentFiles.Root;

    public ContentCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "gorsefall-content-" + Guid.NewGuid().ToString("N"));
        Copy(_resources, Root);
        Resources.Root = Root;
        ContentFiles.Root = Root;
        Forget();
    }

    public string Root { get; }

    public string PathOf(string file) => Path.Combine(Root, file);

    /// <summary>
    /// Call this before the table concerned is first loaded, since loaded tables are kept.
    /// </summary>
    public void Edit(string file, Func<string, string> edit) => File.WriteAllText(PathOf(file), edit(File.ReadAllText(PathOf(file))));

    /// <summary>
    /// Folders are made first because `File.Copy` creates none, and it throws if a target file
    /// exists.
    /// </summary>
    public static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    // Tables read once and kept are read again from the folder now in use.
    private static void Forget()
    {
        ReferenceTable<UIReferences>.Unload();
        ReferenceTable<GameReferences>.Unload();
        ReferenceTable<PvpReferences>.Unload();
        ReferenceTable<OfferReferences>.Unload();
        ReferenceTable<TalentReferences>.Unload();
        ReferenceTable<RewardItemReferences>.Unload();
        ReferenceTable<ChampionReferences>.Unload();
        TalentSettings.Reload();
        EncounterGenerationCatalogue.Reset();
    }

    public void Dispose()
    {
        // The roots go back before `Forget`, so later loads read the restored folder.
        Resources.Root = _resources;
        ContentFiles.Root = _files;
        Forget();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
