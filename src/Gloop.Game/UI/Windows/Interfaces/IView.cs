namespace Gloop.Game.UI.Windows.Interfaces;

/// <summary>A part of a screen built from a model.</summary>
public interface IView<in T>
{
    void Construct(T model);
}
