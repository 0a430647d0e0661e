using System.Collections;
using System.Runtime;

namespace PigGuard.Engine.Tests.Platform;

public sealed class GenericsWarmUpTests
{
    private struct Seen
    {
        public int A;
    }

    private struct NeverNamed
    {
        public int A;
    }

    // what the walk finds: a list of a struct of this assembly, created and grown here
    private static int UseSeen()
    {
        var list = new List<Seen>();
        for (int i = 0; i < 40; i++)
            list.Add(new Seen { A = i });
        return list.Count;
    }

    [Fact]
    public void Generic_code_the_assemblies_call_with_their_own_structs_is_compiled_before_its_first_call()
    {
        int prepared = GenericsWarmUp.Run([typeof(GenericsWarmUpTests).Assembly]);
        Assert.True(prepared > 0);

        // the list's constructor, Add and what Add calls to grow were compiled by the walk: their first use here
        // compiles nothing more on this thread
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var seen = new List<Seen>();
        for (int i = 0; i < 40; i++)
            seen.Add(new Seen { A = i });
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(40, seen.Count);
        Assert.Equal(0, compiled);

        // a struct no IL names as a type argument is not found, and its list compiles on first use: the count above
        // can see compiling
        var unseen = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(typeof(NeverNamed)))!;
        before = JitInfo.GetCompiledMethodCount(currentThread: true);
        for (int i = 0; i < 40; i++)
            unseen.Add(new NeverNamed { A = i });
        Assert.True(JitInfo.GetCompiledMethodCount(currentThread: true) - before > 0);
        Assert.Equal(40, UseSeen());
    }
}
