namespace Pyramid.Desktop;

// Placeholder entry point until the command-line verbs exist.
public static class Program
{
    public static int Main() => 0;
}
