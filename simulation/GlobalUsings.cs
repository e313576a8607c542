global using Brask.Core.Fixed;
global using Brask.EngineFree;
global using Brask.Reference;
global using OrderedCollections;
global using Portable.Reference;
global using Portable.Reference.Gameplay;
global using SpawnParameters = Brask.Reference.Battle.SpawnParameters;
