namespace Tavrik.Engine.UI;

/// <summary>
/// Holds pictures for as long as its object lives (<see cref="Assets.AssetStore.Hold"/>), so that they
/// are never given back while the object may show them, and are some time after it is gone.
/// </summary>
public sealed class HeldPictures : Component
{
    private readonly List<Sprite> _held = new();

    /// <summary>Holds the pictures of every image on and beneath the object, shown or not.</summary>
    public void HoldImagesBeneath()
    {
        foreach (var image in GameObject.GetComponentsInChildren<Image>(includeInactive: true))
            if (image.Sprite is { } picture) Hold(picture);
    }

    /// <summary>Holds one more picture until the object is destroyed.</summary>
    public void Hold(Sprite picture)
    {
        _held.Add(picture);
        Runtime.Assets.Hold(picture);
    }

    protected internal override void OnDestroy()
    {
        foreach (var picture in _held) Runtime.Assets.LetGo(picture);
        _held.Clear();
    }
}
