namespace Homestead.Engine.Preferences;

// keeps the namespace present while the store is being written
internal static class NamespaceAnchor { }
