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
