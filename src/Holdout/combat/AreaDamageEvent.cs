// A UI event whose callbacks take the zone that fired.
global using AreaDamageEvent = Holdout.Engine.UiEvent<Holdout.AreaDamage>;
