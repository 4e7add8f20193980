using Gorge.Platform.Core;

namespace Gorge.Tests.Shared;

/// <summary>
/// Counts the bytes a path allocates on the test thread, proof against the one-off work the runtime does on whichever
/// thread comes first (a type's statics, a cache filled, a method compiled again by a higher tier) while the game's
/// code warm-up or other tests run beside it. Such work shows in one pass at most; garbage made by the path itself
/// shows in every pass, so the smallest count of a few passes is what the path costs.
/// </summary>
internal static class AllocationCount
{
    public const int Passes = 5;

    /// <summary>The fewest bytes one run of <paramref name="pass"/> allocated, over up to <paramref name="passes"/> runs.</summary>
    public static long Fewest(Action pass, int passes = Passes)
    {
        WaitForWarmUp();
        long fewest = long.MaxValue;
        for (int i = 0; i < passes && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            pass();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return fewest;
    }

    /// <summary>
    /// For a path that does its work once per object (a first hand-out, a first growth): each pass sets up a fresh
    /// <typeparamref name="T"/> with <paramref name="arrange"/>, unmeasured, then measures <paramref name="pass"/> on it.
    /// </summary>
    public static long Fewest<T>(Func<T> arrange, Action<T> pass, int passes = Passes)
    {
        WaitForWarmUp();
        long fewest = long.MaxValue;
        for (int i = 0; i < passes && fewest > 0; i++)
        {
            var subject = arrange();
            long before = GC.GetAllocatedBytesForCurrentThread();
            pass(subject);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return fewest;
    }

    /// <summary>Waits for a code warm-up started by this or an earlier test, so that its first-call work is done.</summary>
    public static void WaitForWarmUp()
    {
        // A test on another thread may start a warm-up while its threads are being walked; walk them again then.
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                if (!CodeWarmUp.Wait(TimeSpan.FromSeconds(60)))
                {
                    throw new TimeoutException("the code warm-up still runs after a minute");
                }

                return;
            }
            catch (InvalidOperationException) when (attempt < 10)
            {
            }
        }
    }
}
