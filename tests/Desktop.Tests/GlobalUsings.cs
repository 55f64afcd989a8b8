global using Morlisk.Drawing;
global using Morlisk.Drawing.Figures;
global using Morlisk.Drawing.Scenes;
