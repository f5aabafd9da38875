namespace App.Tests.MainScene;

// The main-scene and wallet tests share one identity service and its verified account.
[CollectionDefinition(Name)]
public sealed class MainSceneCollection : ICollectionFixture<MainSceneIdentity>
{
    public const string Name = "MainScene";
}
