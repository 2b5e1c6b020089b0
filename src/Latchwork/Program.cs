// Latchwork: the executable. Parses the command line, picks the host and boots the content.
namespace Latchwork;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Latchwork: not ready yet");
        return 1;
    }
}
