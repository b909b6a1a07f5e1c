using System.Text;

namespace Velmora.Server.Features.Console;

/// <summary>
/// <c>Velmora.Server hash-password</c>: reads the operator's password on standard input (its first line;
/// typed without echo at a terminal) and prints the hash to give the server as Server:OperatorPasswordHash.
/// The password itself is never printed or written anywhere.
/// </summary>
internal static class HashPasswordCommand
{
    public const string Name = "hash-password";
    public const int ShortestPassword = 10;

    public static bool Matches(string[] args) => args.Length > 0 && args[0] == Name;

    public static int Run(TextReader input, TextWriter output, TextWriter error, bool typed)
    {
        if (typed) error.Write("Operator password: ");
        var password = typed ? ReadWithoutEcho() : input.ReadLine();
        if (typed) error.WriteLine();
        if (password is null || password.Length < ShortestPassword)
        {
            error.WriteLine($"hash-password: give a password of at least {ShortestPassword} characters on standard input.");
            return 1;
        }
        output.WriteLine(OperatorPassword.Hash(password));
        return 0;
    }

    /// <summary>Runs the command on the process's own standard streams.</summary>
    public static int Run() =>
        Run(System.Console.In, System.Console.Out, System.Console.Error, typed: !System.Console.IsInputRedirected);

    private static string ReadWithoutEcho()
    {
        var password = new StringBuilder();
        while (true)
        {
            var key = System.Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) return password.ToString();
            if (key.Key == ConsoleKey.Backspace)
            {
                if (password.Length > 0) password.Length--;
            }
            else if (!char.IsControl(key.KeyChar))
            {
                password.Append(key.KeyChar);
            }
        }
    }
}
