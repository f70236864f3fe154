namespace Sizzle.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable, out int exitCode);
        if (options is null)
        {
            return exitCode;
        }

        if (options.BalanceReport is not null)
        {
            return Balance.BalanceCommand.Run(options, Console.Out, Console.Error);
        }

        if (options.Replay is not null && options.Headless)
        {
            return Sessions.ReplayCommand.Run(options, Console.Out, Console.Error);
        }

        if (options.Headless)
        {
            return Runs.HeadlessCommand.Run(options, Console.Out, Console.Error);
        }

        return new GameWindow(options, Console.Out, Console.Error).Run();
    }
}
