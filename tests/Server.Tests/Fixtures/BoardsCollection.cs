/*
 * Shares one BoardFixture among the test classes that join by name.
 */
namespace Kavel.Server.Tests.Fixtures;

[CollectionDefinition(Name)]
public sealed class BoardsCollection : ICollectionFixture<BoardFixture>
{
    public const string Name = "Boards";
}
