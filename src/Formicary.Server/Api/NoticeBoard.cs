using Formicary.Server.Storage;

namespace Formicary.Server.Api;

/// <summary>The notices as players see them: newest first, pictures as full addresses.</summary>
public sealed class NoticeBoard
{
    /// <summary>A banner cycles through them all, so a board of more would never end its cycle.</summary>
    public const int MaxNotices = 50;

    readonly IServerStore store;
    readonly FreshCopy<IReadOnlyList<Notice>> current;
    readonly string? publicAddress;

    public NoticeBoard(IServerStore store, ServerSettings settings, TimeProvider time)
    {
        this.store = store;
        publicAddress = string.IsNullOrEmpty(settings.PublicAddress) ? null : settings.PublicAddress.TrimEnd('/');
        current = new FreshCopy<IReadOnlyList<Notice>>(cancel => store.NoticesAsync(MaxNotices, cancel),
            TimeSpan.FromMilliseconds(settings.CacheMilliseconds), time);
    }

    /// <summary>The notices as stored, for the operator.</summary>
    public ValueTask<IReadOnlyList<Notice>> StoredAsync(CancellationToken cancel) => current.GetAsync(cancel);

    /// <summary>The notices for players: a picture kept as a path on this server becomes a full address.</summary>
    public async ValueTask<IReadOnlyList<Notice>> ForPlayersAsync(HttpRequest request, CancellationToken cancel)
    {
        var notices = await current.GetAsync(cancel);
        var origin = publicAddress ?? $"{request.Scheme}://{request.Host}{request.PathBase}";
        return notices.Select(n => n with { SmallImg = Full(n.SmallImg, origin), BigImg = Full(n.BigImg, origin) }).ToArray();
    }

    public async Task<long> AddAsync(NoticeDraft notice)
    {
        var id = await store.AddNoticeAsync(notice, CancellationToken.None);
        current.MarkStale();
        return id;
    }

    public async Task<bool> DeleteAsync(long id)
    {
        var deleted = await store.DeleteNoticeAsync(id, CancellationToken.None);
        current.MarkStale();
        return deleted;
    }

    static string Full(string picture, string origin) => picture.StartsWith('/') ? origin + picture : picture;
}
