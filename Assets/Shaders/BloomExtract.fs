#version 330
// Keeps what glows: the opaque pass leaves each pixel's emission strength in alpha.
in vec2 fragTexCoord;
uniform sampler2D texture0;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    finalColor = vec4(c.rgb * c.a, 1.0);
}
