namespace TileOrchard.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("TileOrchard");
        return 0;
    }
}
