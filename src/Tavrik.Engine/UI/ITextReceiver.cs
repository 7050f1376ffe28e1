namespace Tavrik.Engine.UI;

/// <summary>A control that takes typed text while it has the focus.</summary>
public interface ITextReceiver
{
    void OnText(string text);
    void OnKey(Key key);
    void OnFocusChanged(bool focused);
}
