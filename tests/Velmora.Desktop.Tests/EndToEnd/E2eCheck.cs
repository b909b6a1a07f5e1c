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
using Velmora.Desktop.Tests.Host;
using Velmora.Desktop.Tests.Hosting;
using Velmora.Desktop.Tests.Release;
using Velmora.Desktop.Tests.Scripting;
using Velmora.Desktop.Tests.Settings;
using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Tests.Window;
using Velmora.Desktop.Window;

namespace Velmora.Desktop.Tests.EndToEnd;

/// <summary>
/// The checker tests/e2e/run.sh uses, the same as the test suite's:
/// <c>dotnet Velmora.Desktop.Tests.dll e2e-check SCRIPT DATA_DIR</c> prints every expectation of the
/// script's header that the data folder breaks, and exits 1 when there is one.
/// </summary>
public static class E2eCheck
{
    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != "e2e-check")
        {
            Console.Error.WriteLine("usage: dotnet Velmora.Desktop.Tests.dll e2e-check SCRIPT DATA_DIR");
            return 2;
        }
        var problems = new E2eScript(args[1]).Problems(args[2]).ToList();
        foreach (var problem in problems) Console.WriteLine(problem);
        return problems.Count == 0 ? 0 : 1;
    }
}
