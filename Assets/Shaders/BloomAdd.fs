#version 330
// The bloom alone, added onto a scene that needs no other effect (it was drawn where it is shown).
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float bloomIntensity;
out vec4 finalColor;

void main()
{
    finalColor = vec4(texture(texture0, fragTexCoord).rgb * bloomIntensity, 1.0);
}
