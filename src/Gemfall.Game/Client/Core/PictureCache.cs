using System.Collections;
using Gemfall.Engine;
using Gemfall.Engine.Imaging;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// Pictures the server names (avatars, flags), fetched once per run and size: decoded and scaled down off the loop,
/// then kept for the next row or window that shows them, so a leaderboard of the same players costs one download
/// each and no full-size pixels are held for a 52-pixel avatar. The most recently used ones are kept, up to
/// <see cref="Capacity"/>. It lives beside the web service on the client's root.
/// </summary>
public sealed class PictureCache : Behaviour
{
    /// <summary>Avatars in rows and on the lobby's button.</summary>
    public const int SmallSize = 128;

    public const int Capacity = 96;

    private readonly Dictionary<string, LinkedListNode<(string Key, Texture Picture)>> _byKey = new(StringComparer.Ordinal);
    private readonly LinkedList<(string Key, Texture Picture)> _recent = new();
    private readonly Dictionary<string, List<(Action<Texture> Ok, Action<string> Fail)>> _waiting = new(StringComparer.Ordinal);

    /// <summary>The cache of the client's root, made on first use; none without a web service.</summary>
    public static PictureCache? Instance => KolvaneWebService.Instance is { } web && !web.IsDestroyed ? web.node.GetOrAddComponent<PictureCache>() : null;

    public int Count => _byKey.Count;

    /// <summary>Downloads started and not yet answered.</summary>
    public int Loading => _waiting.Count;

    private static string Key(string url, int maxSize) => maxSize.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + url;

    public bool TryGet(string url, int maxSize, out Texture picture)
    {
        picture = null!;
        if (!_byKey.TryGetValue(Key(url, maxSize), out var n)) return false;
        _recent.Remove(n);
        _recent.AddFirst(n);
        picture = n.Value.Picture;
        return true;
    }

    private void Put(string url, int maxSize, Texture picture)
    {
        if (string.IsNullOrEmpty(url)) return;
        string key = Key(url, maxSize);
        if (_byKey.Remove(key, out var old)) _recent.Remove(old);
        _byKey[key] = _recent.AddFirst((key, picture));
        while (_byKey.Count > Capacity && _recent.Last is { } last)
        {
            _recent.RemoveLast();
            _byKey.Remove(last.Value.Key);
        }
    }

    /// <summary>
    /// The picture at <paramref name="url"/>, no larger than <paramref name="maxSize"/> either way: at once when
    /// kept, else after one silent download shared by every caller asking meanwhile. An empty URL calls nothing.
    /// </summary>
    public void Load(string url, int maxSize, Action<Texture> onPicture, Action<string> onFailure)
    {
        if (string.IsNullOrEmpty(url)) return;
        if (TryGet(url, maxSize, out var kept))
        {
            onPicture(kept);
            return;
        }
        string key = Key(url, maxSize);
        if (_waiting.TryGetValue(key, out var queue))
        {
            queue.Add((onPicture, onFailure));
            return;
        }
        _waiting[key] = [(onPicture, onFailure)];
        if (KolvaneWebService.Instance is not { } web)
        {
            Fail(key, "No web service.");
            return;
        }
        web.FetchImage(url, picture => StartCoroutine(Scale(url, key, maxSize, picture)), e => Fail(key, e), isSilent: true);
    }

    private IEnumerator Scale(string url, string key, int maxSize, Texture picture)
    {
        // Averaging a large picture down takes a few milliseconds: off the loop, as the decoding was.
        var scaling = Task.Run(() => PictureScaling.FitWithin(picture, maxSize, maxSize));
        yield return Wait.Until(() => scaling.IsCompleted);
        if (!scaling.IsCompletedSuccessfully)
        {
            Fail(key, "The picture could not be scaled.");
            yield break;
        }
        Put(url, maxSize, scaling.Result);
        if (!_waiting.Remove(key, out var queue)) yield break;
        foreach (var (ok, _) in queue)
        {
            try { ok(scaling.Result); }
            catch (Exception e) { Log.Error("A picture handler failed: " + e); }
        }
    }

    private void Fail(string key, string error)
    {
        if (!_waiting.Remove(key, out var queue)) return;
        foreach (var (_, fail) in queue)
        {
            try { fail(error); }
            catch (Exception e) { Log.Error("A picture handler failed: " + e); }
        }
    }
}
