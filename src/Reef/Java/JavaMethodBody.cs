namespace Reef.Java;

/// <summary>The desktop implementation of one platform method: gets the arguments in signature order, returns the boxed result or null.</summary>
public delegate object? JavaMethodBody(object?[] args);
