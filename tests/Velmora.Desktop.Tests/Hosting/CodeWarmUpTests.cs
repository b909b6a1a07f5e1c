using System.Runtime.CompilerServices;
using Velmora.Desktop;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Host;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Scripting;
using Velmora.Desktop.Settings;
using Velmora.Desktop.Tests.Ads;
using Velmora.Desktop.Tests.Assets;
using Velmora.Desktop.Tests.Autoplay;
using Velmora.Desktop.Tests.Bootstrap;
using Velmora.Desktop.Tests.CommandLine;
using Velmora.Desktop.Tests.Contract;
using Velmora.Desktop.Tests.Demo;
using Velmora.Desktop.Tests.EndToEnd;
using Velmora.Desktop.Tests.Host;
using Velmora.Desktop.Tests.Release;
using Velmora.Desktop.Tests.Scripting;
using Velmora.Desktop.Tests.Settings;
using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Tests.Window;
using Velmora.Desktop.Window;

namespace Velmora.Desktop.Tests.Hosting;

public class CodeWarmUpTests
{
    [Fact]
    public void AWarmedUpMethodRunsWithoutBeingCompiledAtItsFirstCall()
    {
        int compiled = CodeWarmUp.Compile([typeof(Warmed), typeof(Warmed.Generic<>), typeof(Abstract)]);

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
