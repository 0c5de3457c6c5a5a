namespace GutRush.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("GutRush");
        return 0;
    }
}
