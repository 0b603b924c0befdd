using Tovrik.Saving;

// Saves ever-changing stores into DIR/company.dat as fast as it can, printing the number of each
// save that has completed, until it is killed. The crash test checks what the kill leaves behind.
namespace SaveCrashChild;

public static class Program
{
    public static int Main(string[] args)
    {
        var path = Path.Combine(args[0], "company.dat");
        long start = args.Length > 1 ? long.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
        var store = new SaverInterface(path);
        for (long n = start; ; n++)
        {
            Fill(store, n);
            store.Save();
            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
    }

    /// <summary>The store of save number n: its number twice and a padding array whose size and bytes depend on n.</summary>
    public static void Fill(SaverInterface store, long n)
    {
        var ud = new SaveableLong("UD", n);
        ud.Save(ref store);
        var pad = new bool[(int)(n % 7) * 3000 + 1];
        Array.Fill(pad, n % 2 == 0);
        new SaveableBoolArray("pad", pad).Save(ref store);
        new SaveableInt("n", (int)n).Save(ref store);
    }
}
