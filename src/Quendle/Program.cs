namespace Quendle;

public static class Program
{
    public static void Main()
    {
    }
}
