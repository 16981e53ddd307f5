using System.Globalization;
using DressUp.Engine.Platform.Desktop;
using PrefsCrashChild;

// Saves preferences in a tight loop until killed, for the crash-safety test of FilePreferences.
// Every save is one consistent state: all keys hold the same counter, which only grows.
// Usage: PrefsCrashChild <data folder> [seconds before giving up, default 60]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: PrefsCrashChild <data folder> [seconds]");
    return 2;
}

string folder = args[0];
double limit = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 60;
using var log = new ConsoleFileLog(logFolder: null);
var prefs = new FilePreferences(folder, log);
int counter = prefs.GetInt(PrefsState.CounterKey, 0);
var clock = System.Diagnostics.Stopwatch.StartNew();
bool announced = false;

// A bounded run, so a child the test fails to kill does not spin forever.
while (clock.Elapsed.TotalSeconds < limit)
{
    counter++;
    PrefsState.Write(prefs, counter);
    prefs.Save();
    if (!announced)
    {
        Console.Out.WriteLine("ready " + counter.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        announced = true;
    }
}
return 0;
