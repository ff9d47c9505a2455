using TarnuChess.ScoreServer;
using TarnuChess.ScoreServer.Load;

// "veldra-scores seed …" fills a table for a load run; anything else runs the service.
return args.Length > 0 && args[0] == TableSeed.Command
    ? await TableSeed.RunAsync(args[1..], Console.Out)
    : await ScoreService.RunAsync(args);
