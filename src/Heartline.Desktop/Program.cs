namespace Heartline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine(Heartline.Game.GameInfo.Title);
        return 0;
    }
}
