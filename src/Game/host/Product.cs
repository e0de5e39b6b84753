namespace RaptorRails.Host;

/// <summary>The product's name and identifier, handed to the engine at start-up.</summary>
public static class Product
{
    public const string Name = "Raptor Rails";

    public const string Identifier = "com.raptorrails.game";
}
