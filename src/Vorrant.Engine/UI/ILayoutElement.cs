namespace Vorrant.Engine.UI;

/// <summary>Something whose height follows its content: a wrapped label, a card around one, a list.</summary>
public interface ILayoutElement
{
    /// <summary>The height the object wants when it is <paramref name="width"/> pixels wide.</summary>
    float PreferredHeight(float width);
}
