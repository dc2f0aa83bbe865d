namespace SoleStreet.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Sole Street");
        return 0;
    }
}
