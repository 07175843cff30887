namespace Pelloro.Engine.Services;

internal interface IFullScreenAd
{
    AdFormat Format { get; }

    void Close(bool watchedToEnd);
}
