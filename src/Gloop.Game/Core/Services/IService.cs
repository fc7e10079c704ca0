namespace Gloop.Game.Core.Services;

/// <summary>Marks a service of models of type <typeparamref name="T"/>.</summary>
public interface IService<T>
{
}
