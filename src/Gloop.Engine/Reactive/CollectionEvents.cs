namespace Gloop.Engine.Reactive;

/// <summary>An entry was added to an <see cref="ObservableDictionary{TKey,TValue}"/>.</summary>
public readonly record struct DictionaryAddEvent<TKey, TValue>(TKey Key, TValue Value);

/// <summary>An existing key of an <see cref="ObservableDictionary{TKey,TValue}"/> got a new value.</summary>
public readonly record struct DictionaryReplaceEvent<TKey, TValue>(TKey Key, TValue OldValue, TValue NewValue);

/// <summary>An entry was removed from an <see cref="ObservableDictionary{TKey,TValue}"/>.</summary>
public readonly record struct DictionaryRemoveEvent<TKey, TValue>(TKey Key, TValue Value);

/// <summary>An item was inserted into an <see cref="ObservableList{T}"/> at <see cref="Index"/>.</summary>
public readonly record struct CollectionAddEvent<T>(int Index, T Value);

/// <summary>The item at <see cref="Index"/> of an <see cref="ObservableList{T}"/> was replaced.</summary>
public readonly record struct CollectionReplaceEvent<T>(int Index, T OldValue, T NewValue);

/// <summary>The item that was at <see cref="Index"/> of an <see cref="ObservableList{T}"/> was removed.</summary>
public readonly record struct CollectionRemoveEvent<T>(int Index, T Value);
