using Zanbrook.Engine;

// Rewrites the preferences file at args[0] as fast as it can, forever, so that a test can kill
// it mid-write. Each round sets "n" to the next counter and then "blob" to Blob(n); the counter
// carries on from whatever the file already holds. After each round it prints the counter.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Zanbrook.PrefsWriter <preferences file>");
    return 2;
}

var store = new FilePreferenceStore(args[0]);
for (int n = store.GetInt("n") + 1; ; n++)
{
    store.SetInt("n", n);
    store.SetString("blob", Blob(n));
    Console.WriteLine(n);
}

// Large enough that most of the writer's time is spent inside a write.
static string Blob(int n) => n + ":" + new string((char)('a' + n % 26), 256 * 1024);
