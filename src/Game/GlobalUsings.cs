global using System.Collections.Frozen;
global using System.Collections.Immutable;
global using System.Numerics;
global using Homestead.Engine;
global using Homestead.Engine.Logging;
global using Homestead.Engine.Preferences;
