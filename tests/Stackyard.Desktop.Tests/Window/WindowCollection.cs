/*
 * Lets the test classes that name this collection share one WindowSession.
 */
namespace Stackyard.Desktop.Tests.Window;

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowSession>
{
    public const string Name = "Real window";
}
