using System.Runtime.CompilerServices;
using System.Text.Json;

namespace TileOrchard.Engine;

/// <summary>
/// Loads assets by address, once per address, and keeps them while someone holds a reference.
///
/// An address resolves, in this order, through the address table (assets/addresses.json), through
/// registered pattern rules ("QV_Level/Level{n}" -> "levels/Level{n}.json"), or as a plain path under the
/// asset root. Whatever it resolves to must stay inside the asset root: rooted paths and ".." are refused.
///
/// Every successful <see cref="Load{T}"/> and every <see cref="LoadAsync{T}"/> request counts one reference;
/// <see cref="Release"/> gives one back, and the last one unloads the asset (an atlas destroys its texture).
/// A failed load leaves no reference and logs why; the next load of that address tries again.
/// All operations belong to the main thread; only the file reads of asynchronous loads leave it.
/// </summary>
public sealed class AssetStore
{
    public const string AddressTableFile = "addresses.json";

    private static readonly ConditionalWeakTable<EngineRuntime, AssetStore> Stores = new();

    private sealed class Entry
    {
        public required string Address;
        public AssetStatus Status;
        public object? Asset;
        public AssetLoader? Loader;
        public AssetFile? File;
        public int RefCount;
        public int Generation;
        public List<Action<object?>>? Waiting;
    }

    private readonly record struct Rule(string Prefix, string Suffix, string PathPattern, string Token);

    private readonly EngineRuntime _rt;
    private readonly AssetPathResolver _paths;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, AssetLoader> _loaders = new();
    private readonly Dictionary<string, string> _addresses = new(StringComparer.Ordinal);
    private readonly List<Rule> _rules = new();
    private readonly List<Task> _reads = new();
    private bool _tableRead;
    private int _fileReads;

    public AssetStore(EngineRuntime runtime)
    {
        _rt = runtime;
        _paths = new AssetPathResolver(runtime.AssetRoot);
        RegisterLoader(new SpriteAtlasLoader());
        RegisterLoader(new AudioClipLoader());
        RegisterLoader(new TextAssetLoader());
        RegisterLoader(new BytesLoader());
    }

    /// <summary>The store of a runtime, made on first use and kept as long as the runtime lives.</summary>
    public static AssetStore Of(EngineRuntime runtime) => Stores.GetValue(runtime, static rt => new AssetStore(rt));

    public string Root => _paths.Root;
    /// <summary>Files read from disk so far (an atlas counts its index and its page).</summary>
    public int FileReads => Volatile.Read(ref _fileReads);
    /// <summary>Asynchronous reads still on a worker thread.</summary>
    public int PendingReads { get { lock (_reads) { _reads.RemoveAll(t => t.IsCompleted); return _reads.Count; } } }

    /// <summary>Makes the store able to load <see cref="AssetLoader.AssetType"/>; replaces a loader of the same type.</summary>
    public void RegisterLoader(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        _loaders[loader.AssetType] = loader;
    }

    /// <summary>A loader for a game type made from the file's bytes on the main thread.</summary>
    public void RegisterLoader<T>(Func<AssetFile, byte[], T> create, Action<T>? unload = null) where T : class =>
        RegisterLoader(new DelegateAssetLoader<T>(create, unload));

    /// <summary>Maps one address to a path under the asset root (in addition to the address table).</summary>
    public void AddAddress(string address, string relativePath)
    {
        EnsureTable();
        _addresses[address] = relativePath;
    }

    /// <summary>
    /// Maps every address of a pattern with one placeholder, e.g. ("QV_Level/Level{n}", "levels/Level{n}.json").
    /// The placeholder matches letters, digits, '_' and '-' only, so a rule can never be bent into a path walk.
    /// </summary>
    public void AddRule(string addressPattern, string pathPattern)
    {
        int open = addressPattern.IndexOf('{'), close = open < 0 ? -1 : addressPattern.IndexOf('}', open);
        if (open < 0 || close < 0 || addressPattern.IndexOf('{', close) >= 0)
            throw new ArgumentException($"Address pattern '{addressPattern}' needs exactly one {{placeholder}}", nameof(addressPattern));
        var token = addressPattern.Substring(open, close - open + 1);
        if (!pathPattern.Contains(token))
            throw new ArgumentException($"Path pattern '{pathPattern}' does not use {token}", nameof(pathPattern));
        _rules.Add(new Rule(addressPattern[..open], addressPattern[(close + 1)..], pathPattern, token));
    }

    /// <summary>The path under the asset root an address resolves to ('/' separators), or null when it resolves nowhere safe.</summary>
    public string? Resolve(string address)
    {
        if (string.IsNullOrEmpty(address)) return null;
        EnsureTable();
        string? rel = null;
        if (_addresses.TryGetValue(address, out var mapped)) rel = mapped;
        else
        {
            foreach (var r in _rules)
            {
                if (address.Length <= r.Prefix.Length + r.Suffix.Length || !address.StartsWith(r.Prefix, StringComparison.Ordinal)
                    || !address.EndsWith(r.Suffix, StringComparison.Ordinal)) continue;
                var middle = address.Substring(r.Prefix.Length, address.Length - r.Prefix.Length - r.Suffix.Length);
                if (!IsPlainToken(middle)) continue;
                rel = r.PathPattern.Replace(r.Token, middle);
                break;
            }
            rel ??= address;
        }
        rel = rel.Replace('\\', '/');
        return _paths.ToFullPath(rel) != null ? rel : null;
    }

    /// <summary>Whether the address resolves to a file that exists.</summary>
    public bool Exists(string address)
    {
        var rel = Resolve(address);
        return rel != null && File.Exists(_paths.ToFullPath(rel));
    }

    public AssetStatus GetStatus(string address) =>
        address != null && _entries.TryGetValue(address, out var e) ? e.Status : AssetStatus.None;

    /// <summary>References held on a loaded (or loading) address.</summary>
    public int GetRefCount(string address) =>
        address != null && _entries.TryGetValue(address, out var e) ? e.RefCount : 0;

    /// <summary>Loads now, on the calling (main) thread. Null, with a log line, when missing, broken or of another type.</summary>
    public T? Load<T>(string address) where T : class
    {
        if (!TryBegin<T>(address, out var entry, out var loader, out var file)) return null;
        if (entry.Status == AssetStatus.Loaded)
        {
            var cached = As<T>(address, entry.Asset);
            if (cached != null) entry.RefCount++;
            return cached;
        }

        // A load in flight on a worker is overtaken: its result will be dropped and its waiters get this one
        // on the next frame. They are taken off the entry now, so a later load of the address keeps its own.
        entry.Generation++;
        var overtaken = entry.Status == AssetStatus.Loading ? entry.Waiting : null;
        entry.Waiting = null;
        if (overtaken != null) _rt.Dispatcher.Enqueue(() => Answer(entry, overtaken));
        try
        {
            var asset = loader.Create(_rt, file, loader.Read(file));
            entry.Loader = loader;
            entry.File = file;
            entry.Asset = asset;
            entry.Status = AssetStatus.Loaded;
            var typed = As<T>(address, asset);
            if (typed != null) entry.RefCount++;
            return typed;
        }
        catch (Exception e)
        {
            // Waiters of an overtaken load will get null too, so nobody holds a reference any more.
            Fail(entry, typeof(T), e);
            entry.RefCount = 0;
            return null;
        }
    }

    /// <summary>
    /// Loads every file of a folder (an address that resolves to a folder under the asset root), in
    /// name order, as <typeparamref name="T"/>; each one counts a reference under its own path as
    /// address. Files that do not load are left out (each with its log line); a missing folder gives an empty list.
    /// </summary>
    public List<T> LoadAll<T>(string folderAddress, string searchPattern = "*") where T : class
    {
        var result = new List<T>();
        var rel = Resolve(folderAddress);
        var full = rel == null ? null : _paths.ToFullPath(rel);
        if (full == null || !Directory.Exists(full))
        {
            _rt.Log.Error($"Asset folder '{folderAddress}' not found");
            return result;
        }
        var files = Directory.GetFiles(full, searchPattern, SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            var address = Path.GetRelativePath(_paths.Root, f).Replace('\\', '/');
            var asset = Load<T>(address);
            if (asset != null) result.Add(asset);
        }
        return result;
    }

    /// <summary>
    /// Loads with the file read off the main thread; <paramref name="callback"/> runs on the main thread at a
    /// later frame with the asset, or null when it could not be loaded. Counts one reference at once, so a
    /// caller may release before the callback comes (and then gets null, unless others still hold it).
    /// </summary>
    public void LoadAsync<T>(string address, Action<T?> callback) where T : class
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!TryBegin<T>(address, out var entry, out var loader, out var file))
        {
            _rt.Dispatcher.Enqueue(() => callback(null));
            return;
        }

        if (entry.Status == AssetStatus.Loaded)
        {
            var typed = As<T>(address, entry.Asset);
            if (typed != null) entry.RefCount++;
            _rt.Dispatcher.Enqueue(() => callback(typed));
            return;
        }

        entry.RefCount++;
        (entry.Waiting ??= new List<Action<object?>>()).Add(o => callback(As<T>(address, o)));
        if (entry.Status == AssetStatus.Loading) return;

        entry.Status = AssetStatus.Loading;
        entry.Loader = loader;
        entry.File = file;
        int generation = ++entry.Generation;
        var task = Task.Run(() =>
        {
            object? data = null;
            Exception? error = null;
            try { data = loader.Read(file); }
            catch (Exception e) { error = e; }
            _rt.Dispatcher.Enqueue(() => Complete(entry, generation, typeof(T), data, error));
        });
        lock (_reads) { _reads.RemoveAll(t => t.IsCompleted); _reads.Add(task); }
    }

    /// <summary>
    /// Gives back one reference. The last one unloads the asset and the address returns to
    /// <see cref="AssetStatus.None"/>. Releasing more than was loaded is ignored with a warning.
    /// </summary>
    public bool Release(string address)
    {
        if (address == null || !_entries.TryGetValue(address, out var entry) || entry.RefCount <= 0)
        {
            _rt.Log.Warning($"Asset '{address}' released but not held");
            return false;
        }
        if (--entry.RefCount > 0) return true;

        _entries.Remove(address);
        if (entry.Status == AssetStatus.Loaded && entry.Asset != null)
        {
            try { entry.Loader?.Unload(_rt, entry.Asset); }
            catch (Exception e) { _rt.Log.Exception(e); }
        }
        entry.Status = AssetStatus.None;
        entry.Asset = null;
        return true;
    }

    /// <summary>
    /// Blocks until every asynchronous file read has finished and queued its result for the main thread.
    /// For tools and tests that must not depend on thread timing; the callbacks still run on the next frame.
    /// </summary>
    public bool WaitForReads(TimeSpan timeout)
    {
        Task[] pending;
        lock (_reads) pending = _reads.ToArray();
        return Task.WaitAll(pending, timeout);
    }

    private bool TryBegin<T>(string address, out Entry entry, out AssetLoader loader, out AssetFile file) where T : class
    {
        entry = null!; loader = null!; file = null!;
        if (!_loaders.TryGetValue(typeof(T), out loader!))
        {
            _rt.Log.Error($"Asset '{address}': no loader for {typeof(T).Name}");
            return false;
        }
        if (string.IsNullOrEmpty(address))
        {
            _rt.Log.Error("Asset load with an empty address");
            return false;
        }
        if (_entries.TryGetValue(address, out entry!))
        {
            if (entry.Status is AssetStatus.Loaded or AssetStatus.Loading) { file = entry.File!; return true; }
        }

        var rel = Resolve(address);
        if (rel == null)
        {
            _rt.Log.Error($"Asset '{address}' resolves outside the asset folder; refused");
            return false;
        }
        file = new AssetFile(address, rel, _paths, () => Interlocked.Increment(ref _fileReads));
        if (entry == null)
        {
            entry = new Entry { Address = address };
            _entries[address] = entry;
        }
        return true;
    }

    private void Complete(Entry entry, int generation, Type requested, object? data, Exception? error)
    {
        bool current = IsCurrent(entry);
        // Overtaken by a sync load: its waiters were handed that result, and any waiting now belong to a newer load.
        if (current && entry.Generation != generation) return;
        var waiting = entry.Waiting;
        entry.Waiting = null;

        if (current && entry.Status == AssetStatus.Loading)
        {
            if (error == null)
            {
                try { entry.Asset = entry.Loader!.Create(_rt, entry.File!, data!); }
                catch (Exception e) { error = e; }
            }
            if (error == null) entry.Status = AssetStatus.Loaded;
            else
            {
                Fail(entry, requested, error);
                entry.RefCount = 0;
            }
        }

        if (waiting != null) Answer(entry, waiting);
    }

    private bool IsCurrent(Entry entry) => _entries.TryGetValue(entry.Address, out var now) && now == entry;

    /// <summary>Gives waiters the asset if the entry is still loaded, else null (released meanwhile, or failed).</summary>
    private void Answer(Entry entry, List<Action<object?>> waiting)
    {
        object? result = IsCurrent(entry) && entry.Status == AssetStatus.Loaded ? entry.Asset : null;
        foreach (var cb in waiting)
        {
            try { cb(result); }
            catch (Exception e) { _rt.ReportException(e, null); }
        }
    }

    private void Fail(Entry entry, Type requested, Exception e)
    {
        entry.Status = AssetStatus.Failed;
        entry.Asset = null;
        var why = e switch
        {
            FileNotFoundException or DirectoryNotFoundException => "not found",
            UnauthorizedAccessException => "outside the asset folder",
            _ => e.Message,
        };
        _rt.Log.Error($"Asset '{entry.Address}' ({requested.Name}) failed to load: {why}");
    }

    private T? As<T>(string address, object? asset) where T : class
    {
        if (asset == null) return null;
        if (asset is T t) return t;
        _rt.Log.Error($"Asset '{address}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    private static bool IsPlainToken(string s)
    {
        foreach (var ch in s)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch == '_' || ch == '-')) return false;
        return s.Length > 0;
    }

    private void EnsureTable()
    {
        if (_tableRead) return;
        _tableRead = true;
        var path = _paths.ToFullPath(AddressTableFile);
        if (path == null || !File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path),
                new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                _rt.Log.Error($"Address table '{AddressTableFile}' is not a JSON object; ignored");
                return;
            }
            // One bad line costs its own address only; the others still map.
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var v = entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString() : null;
                if (string.IsNullOrEmpty(v))
                    _rt.Log.Error($"Address table '{AddressTableFile}': '{entry.Name}' names no path; skipped");
                else if (!_addresses.ContainsKey(entry.Name)) _addresses[entry.Name] = v;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _rt.Log.Error($"Address table '{AddressTableFile}' could not be read: {e.Message}");
        }
    }
}
