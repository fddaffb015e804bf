namespace Splinerush.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // The verifier pool runs each re-drive in a child of its own: `Splinerush.Server verify-one`.
        if (args.Length == 1 && args[0] == VerifyOne.Command)
        {
            var verdict = Console.OpenStandardOutput();
            Console.SetOut(Console.Error); // the game's own lines must not mix into the verdict
            return VerifyOne.Run(Console.OpenStandardInput(), verdict);
        }
        ServerOptions options;
        try { options = ServerOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(ServerOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(ServerOptions.Usage); return 0; }
        await using var app = ServerApp.Build(options);
        await app.RunAsync();
        return 0;
    }
}
