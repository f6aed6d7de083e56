using System.Collections;
using System.Net;
using System.Net.Http.Headers;
using System.Reactive.Linq;
using System.Text;
using System.Text.Json;
using Zanbrook.Engine;

namespace Zanbrook.Game.Services;

/// <summary>One promoted app, as the promotion service answers it. Member names are the JSON names, case included.</summary>
public sealed class AdObject
{
    public string ID;
    public string PackageName;
    public string IconUrl;
    public string BigImageUrl;
    public string AppleStoreId;
}

/// <summary>
/// Fetches one promoted app and its two images from the promotion service. Every failure is logged and ends
/// the fetch quietly: the callback only ever sees two decoded images.
/// </summary>
public static class HF_AdSystem
{
    public const string adAPIUrl = "/Ad/GetOneAd";
    public const string ApiUrlVariable = "ZANBROOK_PROMO_API_URL";
    /// <summary>The service answers a few hundred bytes; anything near this is not an answer of ours.</summary>
    public const int MaxAnswerBytes = 1 << 20;
    public const int MaxImageBytes = 8 << 20;
    /// <summary>An image's size, read from its header before decoding: a few hundred kilobytes can claim gigabytes of pixels.</summary>
    public const int MaxImageSide = 4096;
    public const long MaxImagePixels = 16L << 20;
    /// <summary>Redirects followed, each held to the rule of the base address.</summary>
    public const int MaxRedirects = 3;

    static string _apiBaseUrl { get => GameState.Current.promoBaseUrl; set => GameState.Current.promoBaseUrl = value; }

    /// <summary>The promotion service's base address (ending in "/"); empty turns the fetch off. Setting null reads the environment again.</summary>
    public static string apiBaseUrl
    {
        get => _apiBaseUrl ??= (Environment.GetEnvironmentVariable(ApiUrlVariable) ?? "").Trim();
        set => _apiBaseUrl = value;
    }

    /// <summary>How long one request may take, answer included.</summary>
    public static TimeSpan Timeout { get => GameState.Current.promoTimeout; set => GameState.Current.promoTimeout = value; }

    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        // Each hop is checked before it is asked (see GetAsync): a redirect must not reach what the base may not.
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        // Each request carries its own time-out (the answer's body included); this one only backs it up.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true, PropertyNameCaseInsensitive = false };

    /// <summary>The request's address: the base, the path and this application's identifier, joined as they are.</summary>
    public static string RequestUrl() => apiBaseUrl + adAPIUrl + "?packageName=" + Uri.EscapeDataString(GameSettings.ApplicationId ?? "");

    /// <summary>Why the base address may not be asked, or null: https, or http to this machine only.</summary>
    public static string BaseRefusal(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "not an absolute address";
        if (uri.Scheme == Uri.UriSchemeHttps) return null;
        if (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback) return null;
        string where = uri.Host.Length > 0 ? " to " + LogText.Escape(uri.Host) : "";
        return $"'{LogText.Escape(uri.Scheme)}'{where} is not allowed (https only, or http to this machine)";
    }

    /// <summary>Why an image address from the answer may not be fetched, or null: the base address's rule.</summary>
    public static string ImageRefusal(string url)
    {
        if (string.IsNullOrEmpty(url)) return "the answer has no image address";
        if (!Uri.TryCreate(url, UriKind.Absolute, out _)) return $"'{Clip(LogText.Escape(url))}' is not an absolute address";
        return BaseRefusal(url);
    }

    /// <summary>A failure in one line, in words; the frames only when ZANBROOK_DEBUG=1 asks for them.</summary>
    static void Fail(string what, Exception e)
    {
        var words = e.Message;
        for (var inner = e.InnerException; inner != null; inner = inner.InnerException)
            if (!words.Contains(inner.Message, StringComparison.Ordinal)) words += ": " + inner.Message;
        Log.Error($"{what} failed: {LogText.Escape(words.ReplaceLineEndings(" "))}");
        if (Log.Debug) Log.Exception(e, what);
    }

    /// <summary>Starts the fetch and returns at once; <paramref name="onFinish"/> gets the icon, then the big image, on the main thread.</summary>
    public static void GetOneAd(Action<Texture, Texture> onFinish)
    {
        if (string.IsNullOrEmpty(apiBaseUrl))
        {
            Log.Info($"Promotion fetch skipped: no service address ({ApiUrlVariable}).");
            return;
        }
        var why = BaseRefusal(apiBaseUrl);
        if (why != null)
        {
            Log.Error($"Promotion fetch refused: {why}.");
            return;
        }
        string url = RequestUrl();
        // The answer comes back through the dispatcher; only the main thread can make it.
        _ = MainThreadDispatcher.Instance;
        Observable.FromAsync(ct => GetAsync(url, MaxAnswerBytes, ct))
            .ObserveOn(MainThreadScheduler.Instance)
            .Subscribe(body => OnAnswer(body, onFinish), e => Fail("Promotion request " + LogText.Escape(url), e));
    }

    static void OnAnswer(byte[] body, Action<Texture, Texture> onFinish)
    {
        AdObject ad;
        try
        {
            ad = JsonSerializer.Deserialize<AdObject>(body, Json) ?? throw new JsonException("the answer is null");
        }
        catch (JsonException e)
        {
            Fail("Promotion answer", e);
            return;
        }
        foreach (var u in new[] { ad.BigImageUrl, ad.IconUrl })
        {
            var why = ImageRefusal(u);
            if (why != null) { Log.Error($"Promotion answer refused: {why}."); return; }
        }
        FrameObservable.WhenBoth(ObservableGetTexture(ad.BigImageUrl), ObservableGetTexture(ad.IconUrl))
            .Subscribe(pair =>
            {
                try { onFinish?.Invoke(pair.Item2, pair.Item1); }
                catch (Exception e) { Fail("Promotion callback", e); }
            }, e => Fail("Promotion image", e));
    }

    /// <summary>One image as a stream: a frame routine downloads and decodes it, then delivers it and completes.</summary>
    public static IObservable<Texture> ObservableGetTexture(string url) =>
        FrameObservable.FromRoutine<Texture>((observer, ct) => GetTextureCore(url, observer, ct));

    public static IEnumerator GetTextureCore(string url, IObserver<Texture> observer, CancellationToken cancellationToken)
    {
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        var request = DownloadTexture(url, stop.Token);
        while (!request.IsCompleted && !cancellationToken.IsCancellationRequested) yield return null;
        if (cancellationToken.IsCancellationRequested)
        {
            stop.Cancel();
            yield break;
        }
        if (request.IsFaulted || request.IsCanceled)
        {
            var e = request.Exception?.GetBaseException();
            observer.OnError(new HttpRequestException($"{Clip(url)}: {e?.Message ?? "cancelled"}", e));
            yield break;
        }
        observer.OnNext(request.Result);
        observer.OnCompleted();
    }

    static async Task<Texture> DownloadTexture(string url, CancellationToken ct)
    {
        var bytes = await GetAsync(url, MaxImageBytes, ct).ConfigureAwait(false);
        // Decoding a large image is slow: it stays off the main thread.
        return Texture.Decode(bytes, Path.GetFileName(new Uri(url).AbsolutePath), MaxImageSide, MaxImagePixels);
    }

    /// <summary>A GET whose answer must be a success of at most <paramref name="cap"/> bytes, all within <see cref="Timeout"/>.</summary>
    static async Task<byte[]> GetAsync(string url, int cap, CancellationToken ct)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(Timeout);
        try
        {
            HttpResponseMessage response;
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, url);
                response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (status is < 300 or > 399 || status == 304) break;
                var to = response.Headers.Location;
                response.Dispose();
                if (to == null) throw new HttpRequestException($"HTTP {status} without a Location");
                if (hop >= MaxRedirects) throw new HttpRequestException($"more than {MaxRedirects} redirects");
                string next = (to.IsAbsoluteUri ? to : new Uri(new Uri(url), to)).ToString();
                var why = BaseRefusal(next);
                if (why != null) throw new HttpRequestException($"a redirect to {Clip(LogText.Escape(next))} is refused: {why}");
                url = next;
            }
            using var _ = response;
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}", null, response.StatusCode);
            if (response.Content.Headers.ContentLength > cap) throw TooLarge(cap);
            await using var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16384];
            int n;
            while ((n = await stream.ReadAsync(chunk, limit.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > cap) throw TooLarge(cap);
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            throw new TimeoutException($"no complete answer within {Timeout.TotalSeconds:0.#} s");
        }
    }

    static InvalidDataException TooLarge(int cap) => new($"the answer is larger than {cap / 1024} KiB");

    static string Clip(string s) => s == null ? "" : s.Length > 120 ? s[..120] + "…" : s;
}
