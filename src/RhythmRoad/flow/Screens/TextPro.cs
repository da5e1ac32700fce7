namespace Zarvo.Application.Entities;

/// <summary>A text whose font size is set by code as well as its value (the level number).</summary>
public class TextPro : Zarvo.Entities.Text
{
    public virtual void SetFontSize(float size)
    {
        if (GameObject.GetComponent<Engine.UI.Text>() is { } label) label.FontSize = size;
    }

    public virtual float GetFontSize() => GameObject.GetComponent<Engine.UI.Text>()?.FontSize ?? 0f;
}
