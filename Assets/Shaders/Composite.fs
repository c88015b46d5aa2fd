#version 330
// Colour filter, hue, saturation, contrast and vignette (the glow was drawn with the scene).
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float vignetteIntensity;
uniform vec3 vignetteColor;
uniform float saturation;
uniform float contrast;
uniform vec3 colorFilter;
uniform float hueShift;
out vec4 finalColor;

vec3 rotateHue(vec3 c, float degrees)
{
    float a = radians(degrees);
    const vec3 k = vec3(0.57735);
    float cosA = cos(a);
    return c * cosA + cross(k, c) * sin(a) + k * dot(k, c) * (1.0 - cosA);
}

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    c *= colorFilter;
    if (hueShift != 0.0) c = rotateHue(c, hueShift);
    float grey = dot(c, vec3(0.2126, 0.7152, 0.0722));
    c = mix(vec3(grey), c, 1.0 + saturation);
    c = (c - 0.5) * (1.0 + contrast) + 0.5;
    vec2 q = fragTexCoord - vec2(0.5);
    float v = smoothstep(0.2, 0.85, length(q) * 1.3) * vignetteIntensity;
    c = mix(c, vignetteColor, v);
    finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
}
