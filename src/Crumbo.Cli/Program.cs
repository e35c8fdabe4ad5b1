namespace Crumbo.Cli; public static class Program { public static int Main(string[] args) { System.Console.WriteLine("crumbo-cli"); return 0; } }
