using PigGuard.Engine;

namespace PigGuard.PrefsWriter;

/// <summary>
/// Writes preferences frame after frame, for the storage tests that kill it at random moments or run two
/// copies at once. Usage: <c>PigGuard.PrefsWriter file name frames</c> (frames 0: until killed). Each frame
/// sets "name.counter" to the next number (continuing from the file), a string and a float derived from it,
/// ends the frame (which writes the file), then prints "done N". <c>PigGuard.PrefsWriter file set KEY INT</c> sets
/// one value and saves, as a second copy of the game changing one value would.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 4 && args[1] == "set" && int.TryParse(args[3], out int value))
        {
            Prefs.Configure(args[0]);
            Prefs.SetInt(args[2], value);
            Prefs.Save();
            return Prefs.HasUnsavedChanges ? 1 : 0;
        }
        if (args.Length != 3 || !int.TryParse(args[2], out int frames))
        {
            Console.Error.WriteLine("usage: PigGuard.PrefsWriter <prefs file> <name> <frames, 0 = forever>");
            return 2;
        }
        Log.WriteToStandardError = true;
        Prefs.Configure(args[0]);
        string name = args[1];
        using var world = new World();
        int counter = Prefs.GetInt(name + ".counter", 0);
        for (int i = 0; frames == 0 || i < frames; i++)
        {
            counter++;
            Prefs.SetInt(name + ".counter", counter);
            Prefs.SetString(name + ".text", "value " + counter);
            Prefs.SetFloat(name + ".half", counter / 2f);
            Prefs.SetString(name + ".filler" + (counter % 20), new string('x', 200 + counter % 300));
            world.Tick(0.016f);
            Console.Out.WriteLine("done " + counter);
            Console.Out.Flush();
        }
        // as the game does at quit: a frame-end write put off by the other copy's lock is done now
        Prefs.Save();
        return 0;
    }
}
