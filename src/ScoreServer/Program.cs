using TarnuChess.ScoreServer;
using TarnuChess.ScoreServer.Bench;

// "veldra-scores bench …" measures the service on loopback; anything else runs it.
return args.Length > 0 && args[0] == LoadBench.Command
    ? await LoadBench.RunAsync(args[1..], Console.Out)
    : await ScoreService.RunAsync(args);
