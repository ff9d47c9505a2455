namespace TarnuChess.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Veldra: the window host is being built.");
        return 0;
    }
}
