/*
 * Checks that a purchase is granted exactly once when the game dies after saving the grant but
 * before confirming the order. The built game runs as a child process, steered by a store script
 * in a temporary data folder, and a line on its standard output tells the test when to kill it.
 * The two starts and the test share only that folder, so what the second start knows of the order
 * comes from the files the first one left. The order journal and the saved gems are read back
 * after each process has ended.
 */
using System.Diagnostics;
using System.Text.Json;
using CustomUtility;
using Gorsefall.Engine.Services.Store;
using Gorsefall.Engine.Storage;
using Meta;
using Savables;

namespace Gorsefall.Tests.Scenes;

/// <summary>The game as its own process on a temporary data folder: killed between the grant and the store's
/// confirmation, then started again.</summary>
public sealed class StorePurchaseProcessTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gorsefall-store-process-" + Guid.NewGuid().ToString("N"));

    public StorePurchaseProcessTests() => Directory.CreateDirectory(_data);

    public void Dispose()
    {
        // A folder that can't be removed because of an IOException is left behind rather than
        // failing the test.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private void WriteScript(StoreScript script) => File.WriteAllText(Path.Combine(_data, StoreScript.FileName), script.ToJson());

    /// <summary>
    /// Starts the built game headless in the Store scene, with any extra arguments last. Both
    /// output streams are redirected, so the caller must keep reading them: a full pipe would block
    /// the game. The caller also disposes the process.
    /// </summary>
    private Process StartGame(params string[] extra)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Gorsefall.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { game, "--headless", "--scene", "Store", "--data-dir", _data }.Concat(extra)) info.ArgumentList.Add(arg);
        return Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
    }

    private List<StoreOrder> Journal() =>
        JsonSerializer.Deserialize<List<StoreOrder>>(File.ReadAllText(Path.Combine(_data, OrderJournal.FileName)))!;

    /// <summary>
    /// Reads the gem balance with the game's own save code, pointed at the child's folder for the
    /// length of the call. The cache is dropped first so that the value comes from disk, and again
    /// at the end, even after a failure, so that later code doesn't see this folder's data.
    /// </summary>
    private double SavedGems()
    {
        var previous = DataFolder.Path;
        DataFolder.Override(_data);
        try
        {
            Savable.DropCache();
            Savable.ReadSaveFileIntoCache();
            return Savable.Load<BalanceData>(SaveLoadManager.GetPrefix<BalanceData>(), false).GetBalance(BalanceType.Gem);
        }
        finally
        {
            Savable.DropCache();
            DataFolder.Override(null);
        }
    }

    [Fact]
    public async Task A_game_killed_before_confirming_grants_the_order_once_after_a_restart()
    {
        // One purchase that succeeds, with its confirmation held back: this keeps the process at
        // the point between grant and confirmation.
        WriteScript(new StoreScript { Outcomes = [ScriptedOutcome.Bought], Purchases = ["gem_pack_1"], HoldConfirmations = true });
        using (var first = StartGame())
        {
            // Bounds a broken build only: a game that never reaches the confirmation is ended and the test fails.
            using var guard = new Timer(_ => { try { first.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } }, null,
                TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);
            // The store announces the confirmation it holds back: the grant is saved by then and the order still open.
            string? line;
            var held = false;
            // Read in the background so that a full error pipe can't stall the game while the loop
            // below waits on standard output.
            var errorText = first.StandardError.ReadToEndAsync();
            // A null line means the stream ended, because the game quit or the guard killed it;
            // held then stays false and the assertion below reports the error text.
            while ((line = await first.StandardOutput.ReadLineAsync()) != null)
            {
                if (!line.StartsWith("[LocalStore] confirmation held:", StringComparison.Ordinal)) continue;
                held = true;
                break;
            }
            if (held) first.Kill(entireProcessTree: true);
            await first.WaitForExitAsync();
            Assert.True(held, "the game ended without reaching the confirmation: " + await errorText);
        }
        // The order is still open although its gems are already saved, which is the state the
        // restart has to handle.
        Assert.Equal(OrderState.Pending, Assert.Single(Journal()).State);
        // The first gem pack pays its gems twice (the first top-up), in the same grant.
        Assert.Equal(160, SavedGems());

        // Replaces the first script, so the second start is given neither the purchase nor the
        // hold again.
        WriteScript(new StoreScript());
        using (var second = StartGame("--frames", "30"))
        {
            var output = second.StandardOutput.ReadToEndAsync();
            var errors = second.StandardError.ReadToEndAsync();
            await second.WaitForExitAsync();
            Assert.True(second.ExitCode == 0, "second start failed: " + await errors + await output);
        }
        // The same single order is now confirmed and the balance is unchanged; a second grant
        // would have raised it above 160.
        Assert.Equal(OrderState.Confirmed, Assert.Single(Journal()).State);
        Assert.Equal(160, SavedGems());
    }
}
