#version 330
in float fragHeight;
uniform vec3 colorTop;
uniform vec3 colorBottom;
out vec4 finalColor;

void main()
{
    finalColor = vec4(mix(colorBottom, colorTop, fragHeight), 1.0);
}
