namespace Reef.Lua.Binding;

/// <summary>One Lua-visible parameter of an overload, as overload choice sees it.</summary>
internal readonly record struct ParameterShape(Type Type, bool Optional, bool IsParams);
