using System.Text.Json.Serialization;
using CustomUtility;
using Gameplay;
using DeckSaveData = Gameplay.DeckSaveData;
using DraftSaveData = Gameplay.DraftSaveData;
using GameSaveData = Gameplay.GameSaveData;

namespace Savables;

/// <summary>
/// The running run, snapshot at every encounter start from stage 3 on, and the relics the next run starts with.
/// </summary>
public class ContinueData : Savable
{
    [JsonInclude] public bool _canContinue;
    public EncountersSaveData? EncountersSaveData;
    public PlayerSaveData? PlayerSaveData;
    public DeckSaveData? DeckSaveData;
    public RelicsSaveData? RelicsSaveData;
    public ChampionsSaveData? ChampionsSaveData;
    public GameSaveData? GameSaveData;
    public DraftSaveData? DraftSaveData;
    [JsonInclude] public HashSet<RelicId> _startingRelics = [];

    public bool CanContinue() => _canContinue;

    public HashSet<RelicId> GetStartingRelics() => _startingRelics;

    public void AddStartingRelic(RelicId id)
    {
        _startingRelics.Add(id);
        SetDirty();
    }

    public void SaveGameState(IContinueSource source)
    {
        _canContinue = true;
        _startingRelics = [];
        var game = source.GetGameSaveData();
        // A copy: rewards an event adds after this snapshot must not reach the file, or continuing from this
        // encounter's start would play the event again and pay its reward twice.
        GameSaveData = new GameSaveData
        {
            ReviveCount = game.ReviveCount,
            RevivedWithRewarded = game.RevivedWithRewarded,
            EventRewards = [.. game.EventRewards],
        };
        EncountersSaveData = source.GetEncountersSaveData();
        PlayerSaveData = source.GetPlayerSaveData();
        DeckSaveData = source.GetDeckSaveData();
        RelicsSaveData = source.GetRelicsSaveData();
        ChampionsSaveData = source.GetChampionsSaveData();
        DraftSaveData = source.GetDraftSaveData();
        SetDirty();
    }

    public void ConsumeSave()
    {
        _canContinue = false;
        EncountersSaveData = null;
        PlayerSaveData = null;
        DeckSaveData = null;
        RelicsSaveData = null;
        ChampionsSaveData = null;
        GameSaveData = null;
        DraftSaveData = null;
        SetDirty();
    }
}

/// <summary>Where battle code finds the continue record (the save orchestration's record once it is loaded).</summary>
public static class ContinueRecord
{
    private static readonly Func<ContinueData?> Saved = () => SaveLoadManager.GetSavable<ContinueData>();

    // A host starting or ending drops a stand-in an earlier run left, so the next one reads the saved record.
    static ContinueRecord() => Gorsefall.Engine.Hosting.GameHost.EngineReset += Reset;

    public static Func<ContinueData?> Get { get; set; } = Saved;

    public static void Reset() => Get = Saved;
}
