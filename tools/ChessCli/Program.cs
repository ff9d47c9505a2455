namespace TarnuChess.ChessCli;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: chesscli perft|legal|bestmove|bench|uci|book ...");
        return 2;
    }
}
