namespace Sizzle.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before anything is written: the console the game was started from is where its output goes.
        WindowsConsole.AttachToParent();
        return Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable);
    }

    /// <summary>What <see cref="Main"/> does, with the streams and the environment given: the tests run the command line through it in their own process.</summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error, Func<string, string?> environment)
    {
        var options = CommandLine.Parse(args, output, error, environment, out int exitCode);
        if (options is null)
        {
            return exitCode;
        }

        if (options.TunePlan is not null)
        {
            return Balance.TuneCommand.Run(options, output, error);
        }

        if (options.BalanceReport is not null)
        {
            return Balance.BalanceCommand.Run(options, output, error);
        }

        if (options.Replay is not null && options.Headless)
        {
            return Sessions.ReplayCommand.Run(options, output, error);
        }

        if (options.Headless)
        {
            return Runs.HeadlessCommand.Run(options, output, error);
        }

        return new GameWindow(options, output, error).Run();
    }
}
