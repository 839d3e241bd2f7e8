// The widgets every view is built from are known to the whole window project.
global using Corvaine.Desktop.Views.Widgets;
