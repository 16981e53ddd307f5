using System.Globalization;
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;
using PastelPaw.Monetization.Utils;
using PrefsCrashChild;

// Saves in a tight loop until killed, for the crash-safety test of the atomic file write and of the preferences
// and XML files built on it. Every save is one consistent state: all parts hold the same counter, which only grows.
// Usage: PrefsCrashChild <data folder> [seconds before giving up, default 60] [prefs|atomic|xml, default prefs]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: PrefsCrashChild <data folder> [seconds] [prefs|atomic|xml]");
    return 2;
}

string folder = args[0];
double limit = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 60;
string writer = args.Length > 2 ? args[2] : "prefs";
using var log = new ConsoleFileLog(logFolder: null);
Func<int> load;
Action<int> save;
switch (writer)
{
    case "prefs":
        var prefs = new FilePreferences(folder, log);
        load = () => prefs.GetInt(PrefsState.CounterKey, 0);
        save = counter =>
        {
            PrefsState.Write(prefs, counter);
            prefs.Save();
        };
        break;
    case "atomic":
        string file = Path.Combine(folder, AtomicState.FileName);
        load = () => File.Exists(file) ? AtomicState.Read(File.ReadAllText(file)) : 0;
        save = counter => AtomicFile.WriteText(file, AtomicState.Text(counter));
        break;
    case "xml":
        string xml = Path.Combine(folder, XmlState.FileName);
        load = () => File.Exists(xml) ? XmlState.Read(XMLSerialization.LoadXML(xml)) : 0;
        save = counter => XMLSerialization.CreateXML(xml, XMLSerialization.SerializeObject(XmlState.Make(counter)));
        break;
    default:
        Console.Error.WriteLine("unknown writer: " + writer);
        return 2;
}

int counter = load();
var clock = System.Diagnostics.Stopwatch.StartNew();
bool announced = false;

// A bounded run, so a child the test fails to kill does not spin forever.
while (clock.Elapsed.TotalSeconds < limit)
{
    counter++;
    save(counter);
    if (!announced)
    {
        Console.Out.WriteLine("ready " + counter.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        announced = true;
    }
}
return 0;
