/*
 * Checks how the save layer copes with damaged, missing or unwritable files and with stored values
 * the game can't use. The usual path is to play a little on a fresh world, save, edit or break the
 * files on disk, call Start and then compare records and logged errors. Two saves are needed
 * before the backup holds known content, because the second save puts the first one's file there.
 * Many tests count error lines exactly, so a new or doubled log message can break them. The static
 * record registry is shared with the world, which cleans it up on Dispose.
 */
using System.Text.Json.Nodes;
using CustomUtility;
using Gorsefall.Engine.Storage;
using Meta;
using Savables;

namespace Gorsefall.Tests.Progression;

/// <summary>A damaged or missing save file, a failing disk and saved values no play makes.</summary>
public sealed class SaveDamageTests : IDisposable
{
    private static readonly string HeroKey = SaveLoadManager.GetPrefix<HeroData>();
    private static readonly string WalletKey = SaveLoadManager.GetPrefix<BalanceData>();

    private readonly ProgressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    private HeroData Heroes => _w.Get<HeroData>();

    /// <summary>A start without a save first: the records come from whatever the files hold now.</summary>
    private void Start()
    {
        // Changes not yet saved are dropped here, unlike in ProgressionWorld.ReadSaveBack. Saving
        // first would overwrite the damage a test has just put in the file.
        SaveLoadManager.Savables.Clear();
        Objective.ObjectiveEventTracker.Clear();
        Savable.ReadSaveFileIntoCache();
        SaveLoadManager.LoadSavables();
        Savable.DropCache();
    }

    private static JsonObject ReadDoc(string path) => JsonNode.Parse(File.ReadAllText(path))!.AsObject();

    private static void EditDoc(Action<JsonObject> edit)
    {
        // Touches the main file alone, so the backup keeps its good content for the load to fall
        // back on.
        var doc = ReadDoc(Savable.MainPath);
        edit(doc);
        File.WriteAllText(Savable.MainPath, doc.ToJsonString());
    }

    /// <summary>
    /// An entry wraps the record's fields in a value member beside its type name. A missing key
    /// throws, so a renamed record shows up as a failing test and not as an edit without effect.
    /// </summary>
    private static JsonObject Value(JsonObject doc, string key) => doc[key]![SaveFileStore.ValueMember]!.AsObject();

    /// <summary>The backup holds a bought wizard and 300 gold; the main file holds 5 gems more.</summary>
    private void SaveTwice()
    {
        // The first save writes the hero and the gold, and the second turns that file into the
        // backup. The 5 gems exist in the main file alone, which lets a test tell which file the
        // wallet was read from.
        Heroes.OnHeroBought("wizard", false);
        _w.Give(BalanceType.Gold, 300);
        SaveLoadManager.SaveAllDirty();
        _w.Give(BalanceType.Gem, 5);
        SaveLoadManager.SaveAllDirty();
    }

    /// <summary>
    /// The flag says whether the whole main file becomes unusable. If true, the wallet also comes
    /// from the backup and has 0 gems; if false, only the hero record is lost and the wallet keeps
    /// its 5.
    /// </summary>
    public static TheoryData<string, bool> MainDamage => new()
    {
        { "hero record of another record's type", false },
        { "hero record of an unknown type", false },
        { "hero record dropped", false },
        { "hero record null", false },
        { "hero record not an entry", false },
        { "a member named twice", true },
        { "empty object", true },
        { "under 64 bytes", true },
        { "missing", true },
        { "not JSON", true },
    };

    private static void Damage(string how)
    {
        switch (how)
        {
            case "hero record of another record's type":
                EditDoc(d => d[HeroKey]![SaveFileStore.TypeMember] = "Savables.StageData");
                break;
            case "hero record of an unknown type":
                EditDoc(d => d[HeroKey]![SaveFileStore.TypeMember] = "Savables.NoSuchRecord");
                break;
            case "hero record dropped":
                EditDoc(d => d.Remove(HeroKey));
                break;
            case "hero record null":
                // The entry and its type name stay; just the value is null, which differs from the
                // case where the key is gone.
                EditDoc(d => d[HeroKey]![SaveFileStore.ValueMember] = null);
                break;
            case "hero record not an entry":
                EditDoc(d => d[HeroKey] = 12);
                break;
            case "a member named twice":
                var text = File.ReadAllText(Savable.MainPath);
                // Position 1 is right after the opening brace, so the wallet's key appears once
                // with an int and again with the real record. The text is edited directly because
                // a JsonObject can't hold a name twice.
                File.WriteAllText(Savable.MainPath, text.Insert(1, $"\"{WalletKey}\": {{\"__type\": \"int\", \"value\": 1}},"));
                break;
            case "empty object":
                File.WriteAllText(Savable.MainPath, "{}");
                break;
            case "under 64 bytes":
                // This is well-formed JSON, so the file's length is what makes it unusable.
                File.WriteAllText(Savable.MainPath, "{\"" + WalletKey + "\": 1}");
                break;
            case "missing":
                File.Delete(Savable.MainPath);
                break;
            case "not JSON":
                // The text stops in the middle of the wallet entry, as a cut-off write would.
                File.WriteAllText(Savable.MainPath, "{\"" + WalletKey + "\": {\"__type\": ");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(MainDamage))]
    public void A_damaged_or_missing_main_file_takes_its_records_from_the_backup_and_never_overwrites_it(string how, bool wholeFile)
    {
        SaveTwice();
        // Kept as text so that later saves can be checked for leaving the backup exactly as it
        // was.
        var backup = File.ReadAllText(Savable.BakPath);
        Damage(how);

        Start();

        Assert.True(Heroes.IsHeroBought("wizard"), how);
        // The error must name the hero record's key, even where the whole file was unusable.
        Assert.Contains(_w.Errors, e => e.Contains(HeroKey, StringComparison.Ordinal) && e.Contains("taken from the backup", StringComparison.Ordinal));
        // The records the damaged file still held come from it; the others from the backup.
        Assert.Equal(wholeFile ? 0 : 5, _w.Wallet.GetBalance(BalanceType.Gem));
        Assert.Equal(300, _w.Wallet.GetBalance(BalanceType.Gold));

        // This save follows a load that needed the backup. Replacing the backup with the damaged
        // main file now would destroy the good copy, so it has to stay the same to the byte.
        _w.Give(BalanceType.Gold, 1);
        SaveLoadManager.SaveAllDirty();
        Assert.Equal(backup, File.ReadAllText(Savable.BakPath));

        // The second start logs nothing, which shows that the save above wrote the recovered
        // records into the main file. The 301 gold is the 300 from the backup plus 1.
        _w.Errors.Clear();
        Start();
        Assert.Empty(_w.Errors);
        Assert.True(Heroes.IsHeroBought("wizard"));
        Assert.Equal(301, _w.Wallet.GetBalance(BalanceType.Gold));

        // Once a save stored every record cleanly, the next save refreshes the backup again.
        _w.Give(BalanceType.Gold, 1);
        SaveLoadManager.SaveAllDirty();
        Assert.NotEqual(backup, File.ReadAllText(Savable.BakPath));
    }

    [Fact]
    public void A_clean_main_file_that_lacks_a_record_the_backup_also_lacks_starts_it_fresh_without_a_word()
    {
        // Nothing is damaged here. The 5 gems show that the wallet came from the main file, and
        // the empty error list shows that records absent from both files aren't reported.
        SaveTwice();
        Start();
        Assert.Empty(_w.Errors);
        Assert.Equal(5, _w.Wallet.GetBalance(BalanceType.Gem));
        Assert.True(Savable.MainLoadedCleanly);
    }

    [Fact]
    public void A_failed_store_keeps_the_dirty_marks_so_the_changes_are_written_once_the_disk_works()
    {
        SaveLoadManager.SaveAllDirty();
        _w.Give(BalanceType.Gem, 77);
        var temp = Savable.MainPath + ".tmp";
        // A folder at the path of the temporary file makes the write fail without needing a full
        // disk or special rights.
        Directory.CreateDirectory(temp);

        SaveLoadManager.SaveAllDirty();

        Assert.Contains(_w.Errors, e => e.StartsWith("StoreCachedFile failed", StringComparison.Ordinal));
        // The mark has to survive the failure. If it were cleared, the next save would skip the
        // wallet and the 77 gems would be gone after the restart.
        Assert.True(_w.Wallet.IsDirty);
        Directory.Delete(temp);
        SaveLoadManager.SaveAllDirty();
        Start();
        Assert.Equal(77, _w.Wallet.GetBalance(BalanceType.Gem));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_main_file_damaged_while_playing_makes_the_next_save_write_every_record(bool backupDamagedToo)
    {
        // Hero changes are spread over three saves, so that by the end the hero record is no
        // longer dirty and a save of dirty records alone would leave it out.
        Heroes.GainHeroXp(10);
        SaveLoadManager.SaveAllDirty();
        Heroes.GainHeroXp(5);
        SaveLoadManager.SaveAllDirty();
        Heroes.OnHeroBought("necro", false);
        SaveLoadManager.SaveAllDirty();

        // Main is broken while the game runs, and just the wallet is changed afterwards. With the
        // backup broken as well, the hero's 10 + 5 = 15 XP and the bought hero can come from
        // nowhere but the records in memory.
        File.WriteAllText(Savable.MainPath, "{ torn");
        if (backupDamagedToo) File.WriteAllText(Savable.BakPath, "[");
        _w.Give(BalanceType.Gold, 4);
        SaveLoadManager.SaveAllDirty();

        Start();
        Assert.Equal(15, Heroes.GetCurrentXp(null));
        Assert.True(Heroes.IsHeroBought("necro"));
        Assert.Equal(4, _w.Wallet.GetBalance(BalanceType.Gold));
    }

    /// <summary>
    /// The property builds new nodes on each read, which matters because a JsonNode can belong to
    /// only one parent. The number 1e400 is valid JSON but lies beyond the largest double, about
    /// 1.8e308.
    /// </summary>
    public static TheoryData<string, JsonNode?> RefusedGems => new()
    {
        { "a text", JsonValue.Create("12") },
        { "NaN", JsonValue.Create("NaN") },
        { "an infinity", JsonValue.Create("Infinity") },
        { "an overflowing number", JsonNode.Parse("1e400") },
        { "a flag", JsonValue.Create(true) },
        { "null", null },
        { "an object", new JsonObject { ["x"] = 1 } },
    };

    [Theory]
    [MemberData(nameof(RefusedGems))]
    public void A_balance_no_play_makes_is_refused_alone_and_the_others_are_kept(string what, JsonNode? gems)
    {
        _w.Give(BalanceType.Gold, 300);
        _w.Give(BalanceType.Gem, 9);
        SaveLoadManager.SaveAllDirty();
        // Two bad members go into one map: a known name with an unusable value and a name that is
        // no balance type. Each must cause exactly one error while the 300 gold beside them
        // survives.
        EditDoc(d =>
        {
            var map = Value(d, WalletKey)["_balanceDictionary"]!.AsObject();
            map["Gem"] = gems;
            map["Diamonds"] = 4;
        });

        Start();

        Assert.Equal(300, _w.Wallet.GetBalance(BalanceType.Gold));
        Assert.True(_w.Wallet.GetBalance(BalanceType.Gem) == 0, what + " entered the wallet");
        Assert.Single(_w.Errors, e => e.Contains("'Gem'", StringComparison.Ordinal));
        Assert.Single(_w.Errors, e => e.Contains("'Diamonds'", StringComparison.Ordinal));
        // Rejecting single members must not turn into rejecting the wallet record as a whole.
        Assert.DoesNotContain(_w.Errors, e => e.Contains("Load failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(-5.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void The_wallet_refuses_to_gain_or_spend_negative_and_non_finite_amounts(double amount)
    {
        _w.Give(BalanceType.Gold, 100);
        // The save clears the dirty mark left by the 100 gold, so IsDirty below shows whether a
        // refused call set it again.
        SaveLoadManager.SaveAllDirty();
        _w.Errors.Clear();

        _w.Wallet.Gain(new Reward(BalanceType.Gold, amount, false), false, true);
        _w.Wallet.Spend(BalanceType.Gold, amount);

        Assert.Equal(100, _w.Wallet.GetBalance(BalanceType.Gold));
        Assert.False(_w.Wallet.IsDirty);
        // One refusal comes from Gain and one from Spend.
        Assert.Equal(2, _w.Errors.Count(e => e.Contains("refused", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void Trying_to_spend_a_non_finite_amount_fails_and_spends_nothing(double amount)
    {
        _w.Give(BalanceType.Gold, 100);
        // Comparisons with NaN are false, so a plain "balance is less than amount" test would let
        // it through, and subtracting negative infinity would make the balance infinite.
        Assert.False(_w.Wallet.TrySpend(BalanceType.Gold, amount));
        Assert.Equal(100, _w.Wallet.GetBalance(BalanceType.Gold));
    }

    /// <summary>
    /// Each row holds the record key, the field to overwrite, the unusable value and the start of
    /// the error line expected for it.
    /// </summary>
    public static TheoryData<string, string, object, string> UnknownValues => new()
    {
        { HeroKey, "_selectedHeroId", "paladin", "Saved hero 'paladin'" },
        { SaveLoadManager.GetPrefix<StageData>(), "_currentStage", int.MaxValue, "Saved stage 2147483647" },
        { SaveLoadManager.GetPrefix<StageData>(), "_currentStage", -3, "Saved stage -3" },
        { SaveLoadManager.GetPrefix<StageData>(), "bestProgressIndex", int.MaxValue, "Saved best progress" },
    };

    [Theory]
    [MemberData(nameof(UnknownValues))]
    public void A_saved_value_the_game_cannot_use_falls_back_with_one_error_line(string key, string field, object value, string line)
    {
        // Both records are changed before the save so that both have entries in the file for the
        // edit to reach.
        _w.Get<StageData>().IncreaseStage();
        Heroes.OnHeroBought("rogue", false);
        SaveLoadManager.SaveAllDirty();
        EditDoc(d => Value(d, key)[field] = JsonValue.Create(value));

        Start();

        Assert.Single(_w.Errors, e => e.StartsWith(line, StringComparison.Ordinal));
        // This holds for the stage rows too, because the rogue was bought but not selected.
        Assert.Equal("warrior", Heroes.GetSelectedHeroId());
        Assert.Equal(Gameplay.Heroes.HeroType.Warrior, Heroes.GetHeroType());
        var stage = _w.Get<StageData>();
        Assert.InRange(stage.GetCurrentStage(), 0, StageData.MaxStage);
        // Play goes on from the repaired value. Adding one to an int.MaxValue that had slipped
        // through would wrap to a negative stage, which the range check would catch.
        stage.IncreaseStage();
        Assert.InRange(stage.GetCurrentStage(), 0, StageData.MaxStage);
        Assert.InRange(stage.bestProgressIndex, 0, int.MaxValue);
        stage.TryIncreaseBestProgress(stage.GetCurrentStage(), 99);
        Assert.InRange(stage.bestProgressIndex, 0, int.MaxValue);
    }

    public sealed class TouchyRecord : Savable
    {
        public int value;

        protected override void OnEveryLoad()
        {
            base.OnEveryLoad();
            // Stands for a record whose stored value can be read but makes its load hook throw.
            if (value < 0) throw new InvalidOperationException("no negative values");
        }
    }

    /// <summary>
    /// The main file holds -1 in both rows and is refused. A backup of 5 is then loaded, while a
    /// backup of -2 is refused as well and leaves a new record with 0.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(-2, 0)]
    public void A_record_whose_hooks_refuse_its_saved_values_is_taken_from_the_backup_or_starts_new(int inBackup, int loaded)
    {
        // Written out by hand, it must equal GetPrefix for this nested type, or the load would
        // look under another key and never meet the stored values.
        const string key = "v2_Gorsefall.Tests.Progression.SaveDamageTests+TouchyRecord";
        Savable.RegisterRecordType(typeof(TouchyRecord));
        void Store(string path, int value)
        {
            var store = new SaveFileStore(path);
            store.Save(key, new TouchyRecord { value = value });
            // The 80 characters lift the file over the minimum length, so the outcome depends on
            // the record's hook and not on the size check.
            store.Save("filler", new string('x', 80));
            store.StoreCachedFile();
        }
        Store(Savable.BakPath, inBackup);
        Store(Savable.MainPath, -1);
        Savable.ReadSaveFileIntoCache();

        var record = SaveLoadManager.LoadSavable<TouchyRecord>(false);
        Savable.DropCache();

        Assert.Equal(loaded, record.value);
        Assert.Same(record, SaveLoadManager.Savables[SaveLoadManager.GetPrefix<TouchyRecord>()]);
        Assert.Contains(_w.Errors, e => e.Contains("stop its load hooks", StringComparison.Ordinal));
        // Takes the test's own record out of the static registry again.
        SaveLoadManager.Savables.Remove(key);
    }

    [Fact]
    public void A_saved_null_where_the_record_keeps_a_collection_is_refused_and_the_default_kept()
    {
        // Ownership survives the edit because it isn't kept in _heroInfos; the level reads 0 from
        // the default collection that stays in place of the null.
        Heroes.OnHeroBought("wizard", false);
        SaveLoadManager.SaveAllDirty();
        EditDoc(d => Value(d, HeroKey)["_heroInfos"] = null);

        Start();

        Assert.True(Heroes.IsHeroBought("wizard"));
        Assert.Equal(0, Heroes.GetHeroLevel("wizard"));
        Assert.Single(_w.Errors, e => e.Contains("'_heroInfos' held null", StringComparison.Ordinal));
    }

    [Fact]
    public void One_champion_saved_in_two_slots_holds_one_and_counts_its_power_once()
    {
        var champions = _w.Get<ChampionData>();
        foreach (var type in new[] { BalanceType.ChampAttackCommon1, BalanceType.ChampAttackCommon2, BalanceType.ChampAttackCommon3, BalanceType.ChampBuffCommon1 })
            _w.Give(type, 1);
        // Equipping the same champion again must not fill a second slot. The power measured after
        // this is the reference for the load below.
        champions.TryEquipChampion("ChampAttackCommon1");
        champions.TryEquipChampion("ChampAttackCommon1");
        Assert.Equal(1, champions.GetEquippedChampionCount());
        var once = PowerManager.ComputePower();
        SaveLoadManager.SaveAllDirty();

        // Written straight into the file, because the equip operation itself doesn't produce this
        // state.
        EditDoc(d => Value(d, SaveLoadManager.GetPrefix<ChampionData>())["_equippedChampionIds"] =
            new JsonArray("ChampAttackCommon1", "ChampAttackCommon1", null, null));
        Start();

        champions = _w.Get<ChampionData>();
        Assert.Equal(1, champions.GetEquippedChampionCount());
        // Counting the champion once per slot would give a higher figure than the one measured
        // before the save.
        Assert.Equal(once, PowerManager.ComputePower());
        Assert.Single(_w.Errors, e => e.Contains("two equip slots", StringComparison.Ordinal));
        // Replacing a champion with itself must neither empty its slot nor fill another.
        champions.TryReplaceChampion("ChampAttackCommon1", "ChampAttackCommon1");
        Assert.Equal(1, champions.GetEquippedChampionCount());
    }

    [Fact]
    public void An_owned_champion_without_a_definition_is_logged_and_adds_no_power()
    {
        _w.Give(BalanceType.ChampAttackCommon1, 1);
        SaveLoadManager.SaveAllDirty();
        var withOne = PowerManager.ComputePower();
        // Adds an owned id at level 3 for which no setting exists.
        EditDoc(d => Value(d, SaveLoadManager.GetPrefix<ChampionData>())["_ownedChampionLevels"]!.AsObject()["ChampRetired"] = 3);

        Start();

        var champions = _w.Get<ChampionData>();
        Assert.Equal(withOne, PowerManager.ComputePower());
        Assert.False(champions.CanLevelUpAnyChampion());
        // These calls have to finish without an exception while the unknown id is still among the
        // owned ones.
        champions.LevelUpAllChampions();
        champions.RearrangeEquippedChampions();
        Assert.Equal(1, champions.GetEquippedChampionCount());
        // A single line is expected, although several calls above work on the record that holds
        // the id.
        Assert.Single(_w.Errors, e => e.Contains("'ChampRetired'", StringComparison.Ordinal));
    }
}
