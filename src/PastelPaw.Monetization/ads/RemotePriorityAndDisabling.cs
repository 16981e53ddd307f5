using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using DressUp.Engine;
using DressUp.Engine.Platform;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Ads;

using Engine = DressUp.Engine.Engine;

/// <summary>
/// Downloads the priority file at every start, keeps the last good copy in the persistent data folder, and
/// falls back to that copy or to the packaged one when the download is slow or fails. It filters and
/// orders the real ad networks by the file.
/// </summary>
public sealed class RemotePriorityAndDisabling
{
    /// <summary>Seconds of game time online before the fallback is applied.</summary>
    public const float TIMEOUT = 1.0f;

    /// <summary>Seconds: the web request's own time-out.</summary>
    public const int ABORT_TIMEOUT = 60;

    public const string LOG_NAME = "RemotePriority";

    /// <summary>
    /// A priority file is a few dozen bytes; anything past this is not one, and is not read into memory.
    /// The request ends as a failed download.
    /// </summary>
    public const int MAX_DOWNLOAD_BYTES = 64 * 1024;

    private static readonly Func<Engine, RemotePriorityAndDisabling> Make = static e => new RemotePriorityAndDisabling(e);

    private readonly Engine _engine;

    private RemotePriorityAndDisabling(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>The instance of the current engine: one per run of the app, made on first use.</summary>
    public static RemotePriorityAndDisabling Inst => PerRun.Get("RemotePriorityAndDisabling.Inst", Make);

    /// <summary>The instance of <paramref name="engine"/>, made on first use; it reads and saves through that engine's platform.</summary>
    public static RemotePriorityAndDisabling For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Local(Make);
    }

    /// <summary>The resource folder of the packaged copies.</summary>
    public const string RESOURCES_FOLDER = "RemotePriority";

    /// <summary>The packaged copy's resource path: "RemotePriority/remotePriority_" + store alias.</summary>
    public static string ResourcesFilePath => RESOURCES_FOLDER + "/" + RemotePriorityUriProvider.GetFileNameWithoutXtFor(TargetStore.StoreId);

    /// <summary>The saved copy of the last good download.</summary>
    public static string StoreFilePath => StoreFilePathIn(Services.Folders);

    private static string StoreFilePathIn(IAppFolders folders) => folders.PersistentDataPath + "/RemotePriority.json";

    /// <summary>
    /// Fills <paramref name="used"/> with the allowed adapters of <paramref name="all"/> in priority order and
    /// appends the others to <paramref name="removed"/>. <paramref name="onTimeOut"/> comes at most once, when
    /// the download is slow and a fallback was applied; <paramref name="onFinish"/> exactly once, when
    /// <paramref name="used"/> is final. Both on the main thread.
    /// </summary>
    public void Process(
        List<IAdsImplementation> all,
        List<IAdsImplementation> used,
        List<IAdsImplementation> removed,
        Behaviour? corPlayer,
        Action? onTimeOut,
        Action? onFinish)
    {
        // The routine host is the composition's; its engine's platform serves the whole run.
        var engine = corPlayer?.SceneObject?.Engine ?? _engine;
        var platform = engine.Platform;
        var log = platform.Log;
        if (!CheckResourceRemotePriorityFile(platform.Resources))
        {
            DebugLogError(log, "Be carefull! 'Resources/" + ResourcesFilePath + ".json' are not exist or not valid!");
        }

        var run = new Run(platform, all, used, removed, onTimeOut, onFinish);
        if (AppSettings.Get(platform.Settings, AppSettings.ContentServer).Length == 0)
        {
            // A build that names no server (a desktop install, a fresh checkout) has nothing to wait for: the
            // saved or packaged copy is the answer, without the slow-download and connection errors of a
            // request that could never succeed.
            DebugLog(log, "no content server is configured; the saved or packaged priority file is used");
            run.Finish(false, null);
            return;
        }

        if (FreshSavedCopy(platform) is { } fresh)
        {
            // The server said how long its answer holds; asking again before then would only cost it a 304.
            DebugLog(log, "the saved priority file is fresh until " + fresh.Headers.FreshUntil!.Value.ToString("u", CultureInfo.InvariantCulture) + "; no request is sent");
            run.Finish(true, fresh.File);
            return;
        }

        if (corPlayer is null || !corPlayer.IsActiveAndEnabled)
        {
            // A routine cannot run on a missing or inactive host, and nothing would ever finish: the saved or
            // packaged file is the best answer now.
            DebugLogError(log, "no routine host for the download; the saved or packaged priorities are used");
            run.Finish(false, null);
            return;
        }

        corPlayer.StartCoroutine(CorDownload(RemotePriorityUriProvider.GetLink(TargetStore.StoreId), run, engine.Time));
    }

    /// <summary>True when the packaged file exists and parses.</summary>
    public bool CheckResourceRemotePriorityFile() => CheckResourceRemotePriorityFile(_engine.Platform.Resources);

    private static bool CheckResourceRemotePriorityFile(IResources resources)
    {
        string? text = resources.LoadText(ResourcesFilePath);
        return text is not null && TryParse(text, out _);
    }

    private static IEnumerator CorDownload(string url, Run run, EngineTime time)
    {
        yield return null;

        var platform = run.Platform;
        var log = platform.Log;
        IWebRequest? request = null;
        string? startError = null;
        var (savedHeaders, savedFile) = SavedCopyWithHeaders(platform);
        try
        {
            // Validators only with a copy that parses: a 304 must leave something to use.
            request = platform.Web.Get(url, TimeSpan.FromSeconds(ABORT_TIMEOUT), MAX_DOWNLOAD_BYTES, savedFile is null ? null : savedHeaders?.Conditions);
        }
        catch (Exception e) when (e is ArgumentException or UriFormatException or InvalidOperationException)
        {
            startError = e.Message;
        }

        if (request is null)
        {
            DebugLogError(log, "DOWNLOAD ERROR: request.result=" + WebRequestResult.ConnectionError + " (" + LogText.Quote(startError) + ")");
            run.Finish(false, null);
            yield break;
        }

        float spentTime = 0f;
        bool timeOutMark = false;

        while (platform.Reachability.Reachability == NetworkReachability.NotReachable)
        {
            yield return null;
        }

        while (!request.IsDone)
        {
            yield return null;
            // Time spent offline is not the server's fault: only online frames count towards the time-out.
            if (platform.Reachability.Reachability == NetworkReachability.NotReachable)
            {
                continue;
            }

            spentTime += time.DeltaTime;
            if (spentTime > TIMEOUT && !timeOutMark)
            {
                timeOutMark = true;
                DebugLogError(log, "downloading is very long! We must confirm init system! Downloading will be continued and finished!");
                run.TimeOut();
            }
        }

        DebugLog(log, string.Format(CultureInfo.InvariantCulture, "downloading time={0}", spentTime));

        if (request.Result == WebRequestResult.Success && request.ResponseCode == 304 && savedFile is not null)
        {
            DebugLog(log, "the priority file is not modified (304); the saved copy is kept");
            SaveHeaders(platform, SavedPriorityHeaders.FromResponse(request, DateTimeOffset.UtcNow, savedHeaders));
            run.Finish(true, savedFile);
        }
        else if (request.Result == WebRequestResult.Success)
        {
            string text = request.Text;
            bool parsed = TryParse(text, out var file);
            if (parsed)
            {
                Save(platform, text, SavedPriorityHeaders.FromResponse(request, DateTimeOffset.UtcNow, null));
            }
            else
            {
                DebugLogError(log, "Can't parse DOWNLOADED json file '" + LogText.Quote(text) + "'");
            }

            run.Finish(parsed, file);
        }
        else
        {
            // A failure has many causes (refused, no route, time-out, a refused address, too many redirects, a body
            // past the cap): say which. The server's own status line is left out: the kind already says it answered.
            bool serverStatus = request.Result == WebRequestResult.ProtocolError && request.Error.StartsWith("HTTP/", StringComparison.Ordinal);
            string reason = request.Error.Length > 0 && !serverStatus
                ? " (" + LogText.Quote(request.Error) + ")"
                : "";
            DebugLogError(log, "DOWNLOAD ERROR: request.result=" + request.Result + reason);
            run.Finish(false, null);
        }
    }

    /// <summary>Applies the saved copy, else the packaged file, else every network in build order.</summary>
    public void LoadExistsPriorities(List<IAdsImplementation> all, List<IAdsImplementation> used, List<IAdsImplementation> removed) =>
        LoadExistsPriorities(_engine.Platform, all, used, removed);

    private static void LoadExistsPriorities(PlatformServices platform, List<IAdsImplementation> all, List<IAdsImplementation> used, List<IAdsImplementation> removed)
    {
        InfoFile? file = null;
        var log = platform.Log;

        string path = StoreFilePathIn(platform.Folders);
        AtomicFile.DeleteLeftovers(path);
        string? saved = ReadSaved(log, path);
        if (saved is not null)
        {
            if (TryParse(saved, out var savedFile))
            {
                file = savedFile;
            }
            else
            {
                DebugLogError(log, "Can't parse SAVED json file '" + LogText.Quote(saved) + "'");
            }
        }

        if (file is null)
        {
            string? packaged = platform.Resources.LoadText(ResourcesFilePath);
            if (packaged is not null)
            {
                if (TryParse(packaged, out var packagedFile))
                {
                    file = packagedFile;
                }
                else
                {
                    DebugLogError(log, "Can't parse RESOURCE's json file '" + LogText.Quote(packaged) + "'");
                }
            }
        }

        if (file is not null)
        {
            RemoveUnusedAndSort(log, all, used, removed, file);
            return;
        }

        used.Clear();
        used.AddRange(all);
    }

    /// <summary>
    /// Parses a priority file: a JSON object whose "ads_priority" is a list of strings; other keys are
    /// ignored. Text that is not JSON, the JSON null, another kind of value, or a list holding anything but
    /// strings does not parse (a list of numbers must not quietly switch every network off).
    /// </summary>
    public static bool TryParse(string? text, out InfoFile? file)
    {
        var read = Read(text);
        file = read.Value;
        return read.Succeeded;
    }

    /// <summary>As <see cref="TryParse"/>, with the reason and the place of a refusal (the studio's file checker shows them).</summary>
    public static JsonRead<InfoFile> Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return new JsonRead<InfoFile>(null, JsonReadProblem.Empty, "the text is empty");
        }

        // Read token by token, for a refusal that names the value at fault and its place. The text must be one value,
        // with nothing but comments after it.
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        try
        {
            var reader = new Utf8JsonReader(utf8, JsonResource.ReaderOptions);
            reader.Read();
            var start = PlaceOf(ref reader, utf8);
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                string described = Describe(ref reader);
                reader.Skip();
                // Anything but comments after the value is refused here, as for an object.
                reader.Read();
                return JsonResource.Invalid<InfoFile>("the text is " + described + ", not an object with \"" + nameof(InfoFile.ads_priority) + "\"", start);
            }

            // Each name's last value (a later one of the same name replaces it); the list is the exactly named one,
            // else the first named so ignoring case.
            var values = new List<(string Name, JsonRead<InfoFile> Read)>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string name = reader.GetString()!;
                reader.Read();
                var value = string.Equals(name, nameof(InfoFile.ads_priority), StringComparison.OrdinalIgnoreCase) ? ReadKeys(ref reader, utf8, name) : Skipped(ref reader);
                int at = values.FindIndex(v => string.Equals(v.Name, name, StringComparison.Ordinal));
                if (at >= 0)
                {
                    values[at] = (name, value);
                }
                else
                {
                    values.Add((name, value));
                }
            }
            // Anything but comments after the object is refused here.
            reader.Read();

            int found = values.FindIndex(v => string.Equals(v.Name, nameof(InfoFile.ads_priority), StringComparison.Ordinal));
            if (found < 0)
            {
                found = values.FindIndex(v => string.Equals(v.Name, nameof(InfoFile.ads_priority), StringComparison.OrdinalIgnoreCase));
            }
            return found < 0
                ? JsonResource.Invalid<InfoFile>("the object has no \"" + nameof(InfoFile.ads_priority) + "\" list", start)
                : values[found].Read;
        }
        catch (JsonException e)
        {
            return JsonResource.Invalid<InfoFile>(e, utf8);
        }
    }

    private static readonly JsonRead<InfoFile> NotTheList = new(null, JsonReadProblem.Invalid, "");

    private static JsonRead<InfoFile> Skipped(ref Utf8JsonReader reader)
    {
        reader.Skip();
        return NotTheList;
    }

    // The reader stands on the value of the list's name and is left on its end.
    private static JsonRead<InfoFile> ReadKeys(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8, string name)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            var place = PlaceOf(ref reader, utf8);
            string described = Describe(ref reader);
            reader.Skip();
            return JsonResource.Invalid<InfoFile>("\"" + name + "\" is " + described + ", not a list", place);
        }

        var keys = new List<string>();
        JsonRead<InfoFile>? refused = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (refused is null && reader.TokenType != JsonTokenType.String)
            {
                refused = JsonResource.Invalid<InfoFile>("\"" + name + "\" holds " + Describe(ref reader) + "; every key must be a string", PlaceOf(ref reader, utf8));
            }
            else if (refused is null)
            {
                keys.Add(reader.GetString()!);
            }
            reader.Skip();
        }
        return refused ?? new JsonRead<InfoFile>(new InfoFile { ads_priority = keys }, JsonReadProblem.None, "");
    }

    // A value as the file writes it: strings in their quotes, numbers and flags as they stand.
    private static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Null => "null",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.String => "the string \"" + Encoding.UTF8.GetString(reader.ValueSpan) + "\"",
        _ => "the value " + Encoding.UTF8.GetString(reader.ValueSpan),
    };

    // Where the token the reader stands on ends (its last character, a string's closing quote).
    private static JsonPlace PlaceOf(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8) =>
        JsonPlace.At(utf8, reader.TokenStartIndex + (reader.TokenType == JsonTokenType.String ? reader.ValueSpan.Length + 1 : Math.Max(reader.ValueSpan.Length, 1) - 1));

    /// <summary>Keeps the allowed adapters in <paramref name="used"/>, in the file's order, and appends the rest to <paramref name="removed"/>.</summary>
    public void RemoveUnusedAndSort(List<IAdsImplementation> all, List<IAdsImplementation> used, List<IAdsImplementation> removed, InfoFile file) =>
        RemoveUnusedAndSort(_engine.Log, all, used, removed, file);

    private static void RemoveUnusedAndSort(ILog log, List<IAdsImplementation> all, List<IAdsImplementation> used, List<IAdsImplementation> removed, InfoFile file)
    {
        var keys = file.ads_priority ?? [];
        DebugLog(log, ListToString("APPLY:", keys, k => LogText.Quote(k)));

        foreach (string key in keys)
        {
            bool found = false;
            foreach (var impl in all)
            {
                if (string.Equals(impl.PriorityId, key, StringComparison.Ordinal))
                {
                    found = true;
                    break;
                }
            }
            if (!found)
            {
                DebugLogError(log, "RemotePriority ERROR: '" + LogText.Quote(key) + "' is not finded in implementations!");
            }
        }

        used.Clear();
        foreach (var impl in all)
        {
            if (keys.Contains(impl.PriorityId))
            {
                used.Add(impl);
            }
            else
            {
                removed.Add(impl);
            }
        }

        // Stable, so adapters sharing a key keep their build order.
        var sorted = used.OrderBy(impl => keys.IndexOf(impl.PriorityId)).ToList();
        used.Clear();
        used.AddRange(sorted);

        DebugLog(log, ListToString("USED:", used, impl => impl.ImplId));
        DebugLog(log, ListToString("REMOVED:", removed, impl => impl.ImplId));
    }

    /// <summary>"description (count) [a, b, ]": every element is followed by ", ".</summary>
    public static string ListToString<T>(string description, IReadOnlyList<T> list, Func<T, string> toText)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{description} ({list.Count}) [");
        foreach (var element in list)
        {
            sb.Append(toText(element)).Append(", ");
        }

        sb.Append(']');
        return sb.ToString();
    }

    private static string? ReadSaved(ILog log, string path)
    {
        try
        {
            return File.Exists(path) ? BoundedFile.ReadAllText(path, FileCap.SavedData) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLogError(log, "Can't read SAVED json file '" + path + "': " + e.Message);
            return null;
        }
    }

    // Written aside and swapped in, so a crash mid-write never leaves a torn copy behind. The old headers go first:
    // validators of the old copy beside the new one would have a 304 keep a file the server never sent with them.
    private static void Save(PlatformServices platform, string text, SavedPriorityHeaders headers)
    {
        string path = StoreFilePathIn(platform.Folders);
        string headersPath = SavedPriorityHeaders.PathIn(platform.Folders);
        try
        {
            File.Delete(headersPath);
            AtomicFile.WriteText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLogError(platform.Log, "Can't save downloaded json file '" + path + "': " + e.Message);
            return;
        }

        SaveHeaders(platform, headers);
    }

    private static void SaveHeaders(PlatformServices platform, SavedPriorityHeaders headers)
    {
        string path = SavedPriorityHeaders.PathIn(platform.Folders);
        try
        {
            AtomicFile.WriteText(path, headers.ToText());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without them the next start sends a plain GET: slower for the server, the same for the player.
            DebugLogError(platform.Log, "Can't save the priority file's headers '" + path + "': " + e.Message);
        }
    }

    /// <summary>The saved headers, and the saved copy when it parses.</summary>
    private static (SavedPriorityHeaders? Headers, InfoFile? File) SavedCopyWithHeaders(PlatformServices platform)
    {
        var headers = SavedPriorityHeaders.Read(SavedPriorityHeaders.PathIn(platform.Folders));
        if (headers is null)
        {
            return (null, null);
        }

        string? saved = ReadSaved(platform.Log, StoreFilePathIn(platform.Folders));
        return (headers, saved is not null && TryParse(saved, out var file) ? file : null);
    }

    private static (SavedPriorityHeaders Headers, InfoFile File)? FreshSavedCopy(PlatformServices platform)
    {
        var (headers, file) = SavedCopyWithHeaders(platform);
        return headers is not null && file is not null && headers.IsFreshAt(DateTimeOffset.UtcNow) ? (headers, file) : null;
    }

    private static void DebugLog(ILog log, string text) => log.Info(LOG_NAME + " - " + text);

    private static void DebugLogError(ILog log, string text) => log.Error(LOG_NAME + " - " + text);

    /// <summary>The state of one <see cref="Process"/>: its lists, its callbacks and whether the time-out applied.</summary>
    private sealed class Run(
        PlatformServices platform,
        List<IAdsImplementation> all,
        List<IAdsImplementation> used,
        List<IAdsImplementation> removed,
        Action? onTimeOut,
        Action? onFinish)
    {
        private bool _timedOut;
        private bool _finished;

        public PlatformServices Platform => platform;

        public void TimeOut()
        {
            if (_timedOut || _finished)
            {
                return;
            }

            LoadExistsPriorities(platform, all, used, removed);
            _timedOut = true;
            onTimeOut?.Invoke();
        }

        public void Finish(bool success, InfoFile? file)
        {
            if (_finished)
            {
                return;
            }

            _finished = true;
            if (success && file is not null)
            {
                RemoveUnusedAndSort(platform.Log, all, used, removed, file);
            }
            else if (!_timedOut)
            {
                LoadExistsPriorities(platform, all, used, removed);
            }

            onFinish?.Invoke();
        }
    }
}
