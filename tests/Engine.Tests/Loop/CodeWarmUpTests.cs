/*
 * Tests how `CodeWarmUp` tells methods with loops from those without, and that a full warm-up run
 * completes. The small private methods are samples of different control flow, looked up by name
 * through reflection; a loop is recognised by a jump back to earlier code.
 */
using System.Reflection;
using Engine.Loop;

namespace Engine.Tests.Loop;

public class CodeWarmUpTests
{
    private static int Straight(int a) => a > 3 ? a * 2 : a + 1;

    private static int Counted(int n)
    {
        int s = 0;
        for (int i = 0; i < n; i++)
        {
            s += i;
        }

        return s;
    }

    /// <summary>
    /// Would spin forever if `done` stayed false, but the loop test only inspects it and never
    /// calls it.
    /// </summary>
    private static int Waiting(Func<bool> done)
    {
        int tries = 0;
        while (!done())
        {
            tries++;
        }

        return tries;
    }

    /// <summary>
    /// A switch has several jumps, but they all go forward, so it must not count as a loop.
    /// </summary>
    private static int Picked(int k) => k switch
    {
        0 => 10,
        1 => 20,
        2 => 30,
        _ => 40,
    };

    private static int Each(int[] values)
    {
        int s = 0;
        foreach (int v in values)
        {
            s += v;
        }

        return s;
    }

    [Theory]
    [InlineData(nameof(Straight), false)]
    [InlineData(nameof(Picked), false)]
    [InlineData(nameof(Counted), true)]
    [InlineData(nameof(Waiting), true)]
    [InlineData(nameof(Each), true)]
    public void Only_methods_that_branch_back_count_as_loops(string name, bool loop)
    {
        MethodInfo m = typeof(CodeWarmUpTests).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;
        Assert.Equal(loop, CodeWarmUp.HasLoop(m));
    }

    [Fact]
    public async Task Warming_up_the_engine_finishes_and_leaves_its_methods_working()
    {
        // The timeout turns a stalled warm-up into a failure instead of a hung test run.
        await CodeWarmUp.Start(2, typeof(FrameLoop).Assembly, typeof(CodeWarmUpTests).Assembly).WaitAsync(TimeSpan.FromSeconds(60));
        // 0 + 1 + ... + 9 = 45.
        Assert.Equal(45, Counted(10));
    }
}
