/*
 * Checks that CodeWarmUp.Compile prepares methods ahead of their first call. The runtime's count
 * of compiled methods is read before and after calling the warmed methods, and must not move.
 */
using System.Runtime.CompilerServices;
using Velmora.Desktop.Hosting;

namespace Velmora.Desktop.Tests.Hosting;

public class CodeWarmUpTests
{
    [Fact]
    public void AWarmedUpMethodRunsWithoutBeingCompiledAtItsFirstCall()
    {
        int compiled = CodeWarmUp.Compile([typeof(Warmed), typeof(Warmed.Generic<>), typeof(Abstract)]);

        // Counted for this thread alone, so methods compiled meanwhile on other threads do not
        // disturb the comparison.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int answer = Warmed.Sum(40, 2) + new Warmed().Count(3);
        long after = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

        Assert.Equal(45, answer);
        Assert.Equal(before, after);
        // Sum, Count and the two constructors; the open generic type and the abstract method are left alone.
        Assert.Equal(4, compiled);
    }

    private sealed class Warmed
    {
        /// <summary>
        /// Inlined, the method would need no compiled code of its own at the call, and the count
        /// would prove nothing.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Sum(int a, int b) => a + b;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Count(int n)
        {
            int c = 0;
            for (int i = 0; i < n; i++) c++;
            return c;
        }

        public sealed class Generic<T>
        {
            public T? Value() => default;
        }
    }

    private abstract class Abstract
    {
        public abstract void Nothing();
    }
}
