namespace Gloop.Game.Core.Services;

/// <summary>A service of models of type <typeparamref name="T"/>: it accepts a T and remembers it for <see cref="Execute()"/>.</summary>
public abstract class Service<T> : Service, IService<T>
{
    protected T? _model;

    /// <summary>Acts on the model remembered by the last accepting <see cref="Filter"/>.</summary>
    public override void Execute() => Execute(_model!);

    /// <summary>Accepts and remembers a T; anything else is refused and the remembered model kept.</summary>
    public override bool Filter(object model)
    {
        if (model is not T t) return false;
        _model = t;
        return true;
    }

    public abstract void Execute(T model);
}
