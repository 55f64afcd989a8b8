// The drawing model, which the renderer turns into Raylib calls, is read everywhere in the app.
global using Morlisk.Drawing;
global using Morlisk.Drawing.Figures;
global using Morlisk.Drawing.Scenes;
