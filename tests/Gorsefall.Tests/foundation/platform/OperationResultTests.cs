/*
 * Pins down how OperationResult and its generic form print and compare, and how WithCancellation
 * ends a wait on a task. No host is needed: equality runs over the table in Pairs, and the
 * cancellation tests use tasks they complete themselves or leave pending. WithCancellation gives
 * up the wait only, so the task underneath stays usable.
 */
using Varneth.Common;

namespace Gorsefall.Tests.Foundation.Platform;

public sealed class OperationResultTests
{
    [Fact]
    public void Texts_read_as_the_library_writes_them()
    {
        // The plain type prints a bare list, while the generic one prints in record style with the
        // result last and no type argument in its name. An empty message leaves nothing after its
        // label.
        Assert.Equal("IsSuccess: True, Message: ", OperationResult.Success.ToString());
        Assert.Equal("IsSuccess: False, Message: timeout", new OperationResult(false, "timeout").ToString());
        Assert.Equal("OperationResult { IsSuccess = True, Message = , Result = abc }", new OperationResult<string>("abc", true, "").ToString());
        Assert.Equal("OperationResult { IsSuccess = False, Message = x, Result = 7 }", new OperationResult<int>(7, false, "x").ToString());
    }

    /// <summary>
    /// Typed as object so that a pair can mix the plain and generic forms, or int and long, and go
    /// through Equals(object). Two null messages are equal, and letter case counts.
    /// </summary>
    public static TheoryData<object, object, bool> Pairs => new()
    {
        { new OperationResult<string>("abc", true, ""), new OperationResult<string>("abc", true, ""), true },
        { new OperationResult<string>("abc", true, ""), new OperationResult<string>("abd", true, ""), false },
        { new OperationResult<string>("abc", true, ""), new OperationResult<string>("abc", false, ""), false },
        { new OperationResult(true, ""), new OperationResult<string>("", true, ""), false },
        { new OperationResult(true, ""), OperationResult.Success, true },
        { new OperationResult(false, null!), new OperationResult(false, null!), true },
        { new OperationResult(false, "a"), new OperationResult(false, "A"), false },
        { new OperationResult<int>(1, true, ""), new OperationResult<long>(1, true, ""), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Equal_results_have_one_type_flag_message_and_result_and_hash_alike(object a, object b, bool equal)
    {
        Assert.Equal(equal, a.Equals(b));
        // Asked in both directions because a mixed pair runs a different type's Equals each way.
        Assert.Equal(equal, b.Equals(a));
        // Unequal values may share a hash code, so only equal pairs are compared.
        if (equal) Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    [Fact]
    public async Task A_finished_task_wins_over_a_cancelled_token()
    {
        using var source = new CancellationTokenSource();
        source.Cancel();
        // The token is already cancelled, so getting 5 back shows that completion of the task is
        // honoured first.
        Assert.Equal(5, await Task.FromResult(5).WithCancellation(source.Token, false));
    }

    [Fact]
    public async Task A_cancelled_token_gives_up_on_a_pending_task_at_once_and_carries_the_token()
    {
        using var source = new CancellationTokenSource();
        source.Cancel();
        var pending = new TaskCompletionSource<int>();
        // ThrowsAny also accepts subclasses such as TaskCanceledException. The pending task is
        // never completed, so only the token can end this wait.
        var e = await Assert.ThrowsAnyAsync<OperationCanceledException>(() => pending.Task.WithCancellation(source.Token, false));
        Assert.Equal(source.Token, e.CancellationToken);
    }

    [Fact]
    public async Task A_token_that_fires_later_ends_the_wait_but_not_the_task()
    {
        using var source = new CancellationTokenSource();
        var pending = new TaskCompletionSource<int>();
        var wait = pending.Task.WithCancellation(source.Token, false);
        Assert.False(wait.IsCompleted);
        source.Cancel();
        var e = await Assert.ThrowsAnyAsync<OperationCanceledException>(() => wait);
        Assert.Equal(source.Token, e.CancellationToken);
        Assert.False(pending.Task.IsCompleted);
        // SetResult would throw if cancelling had completed the task, and a second wait can still
        // read the 3.
        pending.SetResult(3);
        Assert.Equal(3, await pending.Task.WithCancellation(CancellationToken.None, false));
    }
}
