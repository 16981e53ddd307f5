using System.Globalization;
using DressUp.Engine.Platform;

namespace PrefsCrashChild;

/// <summary>The shape of one full state the child writes.</summary>
internal static class PrefsState
{
    public const string CounterKey = "counter";
    public const int IntKeys = 8;

    public static void Write(IPreferences prefs, int counter)
    {
        prefs.SetInt(CounterKey, counter);
        for (int i = 0; i < IntKeys; i++)
        {
            prefs.SetInt("int" + i.ToString(CultureInfo.InvariantCulture), counter);
        }

        prefs.SetFloat("float", counter + 0.5f);
        // A long string makes each write big enough to be caught half way.
        prefs.SetString("text", "state-" + counter.ToString(CultureInfo.InvariantCulture) + new string('x', 4096));
    }
}

/// <summary>The shape of one full state written straight through <see cref="DressUp.Engine.Platform.AtomicFile"/>.</summary>
internal static class AtomicState
{
    public const string FileName = "state.txt";

    // The counter at both ends of a long body: a torn or mixed file cannot hold the same number twice around a whole body.
    public static string Text(int counter)
    {
        string n = counter.ToString(CultureInfo.InvariantCulture);
        return n + "\n" + new string('x', 8192) + "\n" + n + "\n";
    }

    public static int Read(string text) => int.Parse(text.AsSpan(0, text.IndexOf('\n')), CultureInfo.InvariantCulture);
}

/// <summary>One full state written as an XML object file through <see cref="PastelPaw.Monetization.Utils.XMLSerialization.CreateXML"/>.</summary>
public sealed class XmlState
{
    public const string FileName = "state.xml";

    public int Head;
    public string Body = "";
    public int Tail;

    // The counter at both ends of a long body, as in the plain state.
    public static XmlState Make(int counter) => new() { Head = counter, Body = new string('x', 8192), Tail = counter };

    public static int Read(string text) => PastelPaw.Monetization.Utils.XMLSerialization.DeserializeObject<XmlState>(text)!.Head;
}
