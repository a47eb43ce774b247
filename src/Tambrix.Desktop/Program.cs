namespace Tambrix.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tambrix — usage: Tambrix.Desktop [options]");
        return 0;
    }
}
