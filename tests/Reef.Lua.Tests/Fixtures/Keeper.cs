namespace Reef.Lua.Tests.Fixtures;

/// <summary>Holds a fish behind a stable getter that counts its reads; <see cref="Swap"/> tells the machines.</summary>
public sealed class Keeper
{
    private Fish? _pet;

    public int Reads { get; private set; }

    public bool Broken { get; set; }

    [LuaStable]
    public Fish? Pet
    {
        get
        {
            Reads++;
            if (Broken) throw new InvalidOperationException("the keeper is away");
            return _pet;
        }
    }

    /// <summary>Replaces the fish without telling Lua: a stable getter then keeps answering the old one.</summary>
    public void SwapQuietly(Fish? pet) => _pet = pet;

    public void Swap(Fish? pet)
    {
        _pet = pet;
        LuaVm.ForgetStable(this);
    }
}
